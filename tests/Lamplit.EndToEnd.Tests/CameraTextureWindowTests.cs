using Lamplit.TestSupport;

namespace Lamplit.EndToEnd.Tests;

/// <summary>
/// A camera that draws into a texture, shown by an image: the window draws the camera's view when the image asks
/// for it, so the view is there on the very first frame the image shows, and nowhere else.
/// </summary>
public class CameraTextureWindowTests
{
    // A red cube on layer 8, which only the texture camera draws; the image shows that camera's view over the
    // right half of the screen. The main camera sees nothing but its black clear colour.
    private const string Scene = """
        objects:
          - name: Main Camera
            tag: MainCamera
            components:
              - {type: Camera, clearColor: [0, 0, 0], cullingMask: 255}
          - name: Stage
            position: [0, -40, 0]
            children:
              - name: Cube
                layer: 8
                position: [0, 0, 2]
                rotation: [30, 40, 0]
                components:
                  - {type: MeshRenderer, shape: Box, material: {color: [1, 0, 0], unlit: true}}
              - name: Stage Camera
                components:
                  - {type: Camera, fieldOfView: 50, clearColor: [0, 0, 0, 1], targetTexture: textures/view.yaml, cullingMask: 256}
          - name: UI
            layer: UI
            components:
              - {type: Canvas}
            children:
              - name: View
                layer: UI
                components:
                  - {type: RectTransform, anchorMin: [0.5, 0], anchorMax: [1, 1], sizeDelta: [0, 0]}
                  - {type: Image, texture: textures/view.yaml, raycastTarget: false}
        """;

    private static (int left, int right) RedPixels(string shot) =>
        PngPixels.Read(shot).CountByHalf(static (r, g, b) => r > 150 && g < 60 && b < 60);

    [WindowFact]
    public void AnImageShowingACameraTexture_ShowsTheViewOnItsFirstFrame()
    {
        var dir = Repo.TempDir();
        using var c = new TempContent().Write("textures/view.yaml", "type: RenderTexture\nwidth: 160\nheight: 180\n").Write("scenes/View.yaml", Scene);
        var content = c.Root;

        var shot = Path.Combine(dir, "first.png");
        WindowRun.Screenshot(content, "View", 1, shot);
        var (left, right) = RedPixels(shot);
        Assert.True(right > 5000, $"only {right} red pixels of the cube in the image on the first frame");
        Assert.Equal(0, left);
    }
}
