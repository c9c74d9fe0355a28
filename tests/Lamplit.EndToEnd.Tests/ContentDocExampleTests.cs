/*
 * Cuts the YAML examples out of the content format page and puts them through the content library,
 * so an example that stops working fails a test. DocPath finds the page, Files splits it into
 * texts keyed by path, and each test writes those texts into a temporary content folder before it
 * opens a library over it. One test loads the demo scene and plays it until the lamp glows, the
 * other loads fragments and accepts only complaints about files that are not there.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Lamplit.TestSupport;
using MyCommands;

namespace Lamplit.EndToEnd.Tests;

/// <summary>The examples of docs/content-format.md load with the game's own types and do what the page says.</summary>
public class ContentDocExampleTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the page is found two folders above
    /// this one in the source tree, wherever the tests run from.
    /// </summary>
    private static string DocPath([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "docs", "content-format.md"));

    /// <summary>Every YAML block of the page whose first line is "# path/of/file.yaml".</summary>
    private static Dictionary<string, string> Files()
    {
        var doc = File.ReadAllText(DocPath());
        var files = new Dictionary<string, string>();
        // Blocks without the path line directly after the fence are skipped. The lazy match ends
        // at the first closing fence, and when a path appears twice the later block wins.
        foreach (Match m in Regex.Matches(doc, "```yaml\n# ([a-z_/]+\\.yaml)\n(.*?)```", RegexOptions.Singleline))
            files[m.Groups[1].Value] = "# " + m.Groups[1].Value + "\n" + m.Groups[2].Value;
        return files;
    }

    [Fact]
    public void CompleteExample_LoadsAndRuns()
    {
        using var c = new TempContent { Types = GameSession.ContentTypes };
        var files = Files();
        Assert.Contains("scenes/demo.yaml", files.Keys);
        foreach (var (path, text) in files) c.Write(path, text);
        c.WriteBytes("textures/plaster.png", TempContent.Png(16, 16));
        c.WriteBytes("textures/cracks.png", TempContent.Png(16, 16));

        var host = new HeadlessHost();
        c.Library().AttachTo(host.Runtime);
        host.Runtime.LoadScene("demo");
        var node = host.Runtime.FindObject("LightTheLamp")!;
        Assert.Equal(["Transform", "MyCommandController", "MyIfCommands", "MySubCommands", "IfEventCommand", "SubWaitTime", "SubSetActive"],
            node.Components.Select(x => x.GetType().Name));
        var controller = node.GetComponent<MyCommandController>()!;
        Assert.Same(node.GetComponent<MyIfCommands>(), controller.nextCommand);
        // The lookup returns the MyIfCommands too, so it is filtered out to leave the one branch
        // that trueCommand must point at.
        var subs = node.GetComponents<MySubCommands>().Single(x => x is not MyIfCommands);
        Assert.Same(subs, ((IfEventCommand)node.GetComponent<MyIfCommands>()!.subCommandBases.Single()).trueCommand);
        var floor = host.Runtime.FindObject("Floor")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("plaster", floor.material!.Name);
        Assert.Equal("cracks", floor.material.GetTexture("_DetailTex")!.Name);

        // The glow must be off before the key is pressed, or the wait below would prove nothing.
        var glow = host.Runtime.Scenes[0].Find("Room/Lamp/Glow")!;
        Assert.False(glow.ActiveSelf);
        host.Input.Tap(2, KeyCode.L);
        Assert.True(host.RunUntil(() => glow.ActiveSelf, 200));
    }

    [Fact]
    public void OtherExamples_ParseAndNameOnlyKnownTypes()
    {
        // The fragments refer to files the page does not show, so only their own faults are checked here.
        using var c = new TempContent { Types = GameSession.ContentTypes };
        foreach (var (path, text) in Files()) c.Write(path, text);
        var lib = c.Library();
        var e = Assert.Throws<ContentException>(() => lib.LoadAsset<EventAsset>("events/arrival.yaml"));
        Assert.All(e.Problems, p => Assert.Contains("not found", p.Message));
        var house = Assert.Throws<ContentException>(() => lib.LoadScene("house"));
        Assert.All(house.Problems, p => Assert.Contains("'prefabs/drawer.yaml' not found", p.Message));
    }
}
