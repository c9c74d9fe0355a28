using System.Diagnostics;
using System.Globalization;
using Lamplit.Raylib;
using Raylib_cs;

// Measurements that need a window (run under xvfb-run on a machine without a display).
//   glyphs FONT   the cost of the next new character with 190, 2,190 and 4,190 seen: the glyph atlas adding one,
//                 against rasterising the whole font again with one more (what the window did before the atlas)
//   floor CONTENT [SCENE] [FRAMES] [VARIANT]   the scene's mesh draws by bare raylib calls, uncapped (see Floor);
//                 VARIANT draws them another way to compare (as-is, merged, fewer-states, flush, tiny; see FloorVariant)
//   switch CONTENT [FROM] [TO] [SWITCHES]   the frames of scene switches made by the game's load command (see Switch)
//   start         a bare window's first cleared frame, from the process start: the floor under the game's (see StartFloor)
if (args.Length == 1 && args[0] == "start") return StartFloor.Run();
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Length >= 2 && args[0] == "switch")
    return Switch.Run(Path.GetFullPath(args[1]), args.Length > 2 ? args[2] : "Main", args.Length > 3 ? args[3] : "Credits",
        args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 3);
if (args.Length >= 2 && args[0] == "floor")
{
    var variant = args.Length > 4 ? FloorVariants.Parse(args[4]) : FloorVariant.AsIs;
    if (variant is null)
    {
        Console.Error.WriteLine($"floor: no variant '{args[4]}'; the variants are {FloorVariants.Known}");
        return 2;
    }
    return Floor.Run(Path.GetFullPath(args[1]), args.Length > 2 ? args[2] : "Main", args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 600, variant.Value);
}
if (args.Length < 2 || args[0] != "glyphs")
{
    Console.Error.WriteLine("usage: Lamplit.WindowBench glyphs FONT.ttf | floor CONTENT [SCENE] [FRAMES] [VARIANT] | switch CONTENT [FROM] [TO] [SWITCHES] | start");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(320, 200, "window bench");
try { return Glyphs(args[1]); }
finally { Raylib.CloseWindow(); }

static int Glyphs(string font)
{
    var latin = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToList();
    const int samples = 20;
    foreach (int extra in new[] { 0, 2_000, 4_000 })
    {
        var seen = latin.Concat(Enumerable.Range(0x4E00, extra)).ToList();
        var atlas = GlyphAtlas.Open(font) ?? throw new InvalidOperationException($"{font}: not a font raylib can rasterise");
        // Seen as a translated playthrough sees them: a line at a time.
        for (int i = 0; i < seen.Count; i += 40) atlas.AddMissing(seen.Skip(i).Take(40));
        var one = new List<double>();
        for (int k = 0; k < samples; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            atlas.AddMissing([0x4E00 + extra + k]);
            one.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        atlas.Unload();

        var whole = new List<double>();
        for (int k = 0; k < 3; k++)
        {
            var cps = seen.Append(0x4E00 + extra + k).ToArray();
            long t0 = Stopwatch.GetTimestamp();
            var f = Raylib.LoadFontEx(font, GlyphAtlas.BaseSize, cps, cps.Length);
            whole.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Raylib.UnloadFont(f);
        }
        one.Sort();
        whole.Sort();
        Console.WriteLine($"{seen.Count,5} seen: a new one added to the atlas median {one[samples / 2]:0.000} ms, worst {one[^1]:0.000} ms; the whole font again median {whole[1]:0.0} ms");
    }
    return 0;
}
