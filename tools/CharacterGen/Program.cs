using System.Numerics;
using System.Text;
using CharacterGen;

// Writes the demo's characters into a content folder: face textures, face assets and controls, face materials,
// clips and the animator controller, and the prefab file with Mina, Oskar and the model lighthouse.
string content = args.Length > 0 ? args[0] : "content";
if (!Directory.Exists(content)) { Console.Error.WriteLine($"CharacterGen: content folder '{content}' not found"); return 1; }

var gen = new Generator(content);
var mina = new CharacterSpec(
    "Mina", "mina",
    Skin: Rgb.Hex("f1c9a5"), Hair: Rgb.Hex("4a2c1d"), Shirt: Rgb.Hex("d9cdb4"), Trousers: Rgb.Hex("3d3a42"), Boots: Rgb.Hex("5b3a26"),
    Coat: Rgb.Hex("2f5a46"), CoatTrim: Rgb.Hex("1f3d30"),
    Look: new Faces.Look(Rgb.Hex("f1c9a5"), Rgb.Hex("3b6e8f"), Rgb.Hex("4a2c1d"), Rgb.Hex("b55a5a"), false, default),
    Expressions: ["nomal", "smile", "worried", "surprised"], Height: 0.96f);
var oskar = new CharacterSpec(
    "Oskar", "oskar",
    Skin: Rgb.Hex("e3ae8c"), Hair: Rgb.Hex("8d8a86"), Shirt: Rgb.Hex("e8e4dc"), Trousers: Rgb.Hex("2a3140"), Boots: Rgb.Hex("2b2220"),
    Coat: Rgb.Hex("2b4a7a"), CoatTrim: Rgb.Hex("c9a640"),
    Look: new Faces.Look(Rgb.Hex("e3ae8c"), Rgb.Hex("5a4a30"), Rgb.Hex("6b6864"), Rgb.Hex("a0584e"), true, Rgb.Hex("7a7672")),
    Expressions: ["nomal", "nervous"], Height: 1.04f);

gen.Faces(mina);
gen.Faces(oskar);
// "--sheet DIR" also writes an enlarged contact sheet of each character's face frames, for looking at them.
if (args.Length > 2 && args[1] == "--sheet")
    foreach (var ch in new[] { mina, oskar }) Sheet.Write(Path.Combine(args[2], ch.Key + "_faces.png"), ch);
gen.Clips();

var roots = new List<Node> { gen.Character(mina), gen.Character(oskar), gen.ModelLighthouse() };
var sb = new StringBuilder();
sb.Append("# Written by tools/CharacterGen (dotnet run --project tools/CharacterGen -- content); edit the tool, not this file.\n");
sb.Append("# Mina and Oskar, each a skinned model (body, hair, coat, Oskar's cap on one skeleton) with props bound by bone name when\n# the scene starts,");
sb.Append(" and the model lighthouse on the mantel whose lamp turns.\n");
sb.Append("objects:\n");
foreach (var r in roots) r.Write(sb, 2);
Directory.CreateDirectory(Path.Combine(content, "prefabs"));
File.WriteAllText(Path.Combine(content, "prefabs", "characters.yaml"), sb.ToString());
Console.WriteLine($"CharacterGen: wrote {gen.Files + 1} files under {content}");
return 0;

internal sealed record CharacterSpec(string Name, string Key, Rgb Skin, Rgb Hair, Rgb Shirt, Rgb Trousers, Rgb Boots, Rgb Coat, Rgb CoatTrim,
    Faces.Look Look, string[] Expressions, float Height);
