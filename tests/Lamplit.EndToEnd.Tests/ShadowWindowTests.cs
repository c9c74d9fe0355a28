using Lamplit.Engine;
using Lamplit.TestSupport;

namespace Lamplit.EndToEnd.Tests;

/// <summary>
/// Shadows in a window: the image of the casters that stand still is kept while they stay put, so a caster that
/// moves and then stops must have that image drawn again where it stopped, and not leave its shadow where it stood.
/// </summary>
public class ShadowWindowTests
{
    private const string ShadowOption = "5a0d0e11-0000-4000-8000-00000000005a";

    // Seen from straight above: a white floor, and a red box floating over it that slides from x = -2 to x = 2 in
    // its first second and stays there. The sun shines down at 45 degrees toward +Z, so the box's shadow falls
    // beside it on the floor, on the left half of the screen before the slide and on the right half after it.
    private const string Scene = $$$"""
        objects:
          - name: Main Camera
            tag: MainCamera
            position: [0, 9, 0]
            rotation: [90, 0, 0]
            components:
              - {type: Camera, fieldOfView: 60, clearColor: [0, 0, 0]}
          - name: Sun
            rotation: [45, 0, 0]
            components:
              - {type: Light, kind: Directional, intensity: 1, ambient: [0.15, 0.15, 0.15]}
          - name: Floor
            scale: [30, 1, 30]
            components:
              - {type: MeshRenderer, shape: Plane, material: {color: [1, 1, 1]}}
          - name: Box
            position: [-2, 2, 0]
            components:
              - {type: MeshRenderer, shape: Box, material: {color: [1, 0, 0]}}
              - {type: Animator, controller: clips/slide-controller.yaml}
          - name: Options
            components:
              - {type: OptionShadow, guid: {{{ShadowOption}}}}
        """;

    private const string Clip = """
        type: AnimationClip
        loop: false
        length: 1
        curves:
          - path: ""
            property: Position
            smooth: false
            keys:
              - {time: 0, value: [-2, 2, 0]}
              - {time: 1, value: [2, 2, 0]}
        """;

    private const string Controller = """
        type: AnimatorController
        layers:
          - name: Base Layer
            states:
              - name: Slide
                clip: clips/slide.yaml
        """;

    // Pixels of the lit floor left dark by a shadow (grey, not the red box), in the left and right halves.
    private static (int left, int right) ShadowPixels(string shot) =>
        PngPixels.Read(shot).CountByHalf(static (r, g, b) => r < 100 && g < 100 && b < 100 && Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r > 10);

    [WindowFact]
    public void ACasterThatMovesAndStops_CastsItsShadowWhereItStopped()
    {
        var dir = Repo.TempDir();
        using var c = new TempContent().Write("scenes/Shadow.yaml", Scene).Write("clips/slide.yaml", Clip).Write("clips/slide-controller.yaml", Controller);
        var content = c.Root;

        // Shadows on, as the options file holds them; the run's data folder is named after its screenshot.
        var first = Path.Combine(dir, "first.png");
        var last = Path.Combine(dir, "last.png");
        foreach (var shot in new[] { first, last })
        {
            var data = WindowRun.DataDirFor(shot);
            Assert.True(new SaveLibrary(data).Save(ShadowOption, true, "Lamplit" + OptionBaseScript<bool>.optionFileName));
        }

        // The first frame: the shadow where the box starts, on the left.
        WindowRun.Screenshot(content, "Shadow", 1, first);
        var (left, right) = ShadowPixels(first);
        Assert.True(left > 2000, $"only {left} shadow pixels on the left on the first frame: are shadows drawn at all?");
        Assert.Equal(0, right);

        // Long after the slide (a second of game time, then the frames a caster must stand still to join the kept
        // image): the shadow has gone with the box.
        WindowRun.Screenshot(content, "Shadow", 240, last);
        (left, right) = ShadowPixels(last);
        Assert.True(right > 2000, $"only {right} shadow pixels on the right, where the box stopped");
        Assert.Equal(0, left);
    }
}
