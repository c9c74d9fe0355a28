using Lamplit.TestSupport;

namespace Lamplit.EndToEnd.Tests;

/// <summary>
/// The sample glTF models from other tools, drawn by the program in a window on a virtual X screen: each one,
/// in its own quarter of the screen, must leave something other than the clear colour there.
/// </summary>
public class SampleModelWindowTests
{
    private static string Samples() => SampleModels.Folder();

    public sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            if (SampleModels.Missing is { } why) Skip = why;
            else if (WindowRun.Missing is { } no) Skip = no;
        }
    }

    [WindowFact]
    public void EverySample_DrawsInAWindow()
    {
        var dir = Repo.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "models"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        string[] files = ["BoxAnimated.gltf", "CesiumMan.gltf", "RiggedFigure.gltf", "RiggedSimple.gltf"];
        foreach (var f in files) File.Copy(Path.Combine(Samples(), f), Path.Combine(dir, "models", f));
        // One model in each quarter of the view, sized to about a metre.
        File.WriteAllText(Path.Combine(dir, "scenes", "Samples.yaml"), """
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [0, 0, -5]
                components:
                  - {type: Camera, fieldOfView: 60, nearClipPlane: 0.05, farClipPlane: 50, clearColor: [0, 0, 0]}
              - name: Sun
                rotation: [40, 20, 0]
                components:
                  - {type: Light, kind: Directional, color: [1, 1, 1], intensity: 0.8, ambient: [0.5, 0.5, 0.5]}
              - {name: Box, position: [-1.5, 0.9, 0], scale: 0.5, model: models/BoxAnimated.gltf}
              - {name: Cesium, position: [1.5, 0.3, 0], rotation: [0, 180, 0], model: models/CesiumMan.gltf}
              - {name: Figure, position: [-1.5, -1.5, 0], rotation: [0, 180, 0], model: models/RiggedFigure.gltf}
              - {name: Simple, position: [1.5, -1.5, 0], scale: 0.25, model: models/RiggedSimple.gltf}
            """);
        var shot = Path.Combine(dir, "shot.png");
        WindowRun.Screenshot(dir, "Samples", 20, shot);

        var img = PngPixels.Read(shot);
        foreach (var (name, x0, y0) in new[] { ("Box", 0, 0), ("Cesium", 1, 0), ("Figure", 0, 1), ("Simple", 1, 1) })
        {
            int lit = 0;
            for (int y = y0 * img.Height / 2; y < (y0 + 1) * img.Height / 2; y += 2)
                for (int x = x0 * img.Width / 2; x < (x0 + 1) * img.Width / 2; x += 2)
                {
                    var (r, g, b) = img[x, y];
                    if (r + g + b > 30) lit++;
                }
            Assert.True(lit > 200, $"{name}: only {lit} lit pixels in its quarter of the screenshot");
        }
    }
}
