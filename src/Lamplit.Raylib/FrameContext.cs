using System.Numerics;
using Raylib_cs;
using EngineCamera = Lamplit.Engine.Camera;
using RColor = Raylib_cs.Color;

namespace Lamplit.Raylib;

/// <summary>
/// What a <see cref="IDrawLayer"/> gets for one frame: the screen size, the camera the scene was drawn from and the
/// scene image. The 3D scene is drawn into <see cref="SceneTarget"/> (colour and depth, the size of the window);
/// <see cref="DrawStage.Post"/> layers read it and may replace it through <see cref="ApplyPass"/>; then the host
/// draws it to the screen and the <see cref="DrawStage.Overlay"/> layers draw on top.
/// </summary>
public sealed class FrameContext
{
    private readonly RenderTargets targets;

    internal FrameContext(RenderTargets targets) => this.targets = targets;

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; internal set; }

    /// <summary>The real duration of the last frame, seconds (clamped as the runtime was given it).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>The engine camera the scene was drawn from, or null when there is none (the scene image is then just cleared).</summary>
    public EngineCamera? Camera { get; internal set; }

    /// <summary>The raylib camera of the 3D pass (right-handed space: engine Z is flipped).</summary>
    public Camera3D View { get; internal set; }

    /// <summary>The current scene image. Render textures are stored bottom-up: draw them with <see cref="DrawTarget"/>.</summary>
    public RenderTexture2D SceneTarget => targets.Current;

    /// <summary>Width of the scene image in pixels.</summary>
    public int SceneWidth => targets.Current.Texture.Width;

    /// <summary>Height of the scene image in pixels.</summary>
    public int SceneHeight => targets.Current.Texture.Height;

    /// <summary>
    /// How the finished scene image is drawn onto the window this frame (image, width, height), when a post layer
    /// folds its last pass into that draw; null for a plain stretched copy. Set anew each frame by the post layers.
    /// </summary>
    internal Action<RenderTexture2D, int, int>? ScreenDraw { get; set; }

    /// <summary>The images that cameras with a target texture drew this frame.</summary>
    internal CameraTextures? CameraTextures { get; set; }

    /// <summary>A 1x1 white texture.</summary>
    public Texture2D WhiteTexture { get; internal set; }

    /// <summary>
    /// Runs one full-image pass: <paramref name="draw"/> gets the current scene image and draws into a fresh target
    /// of the same size (already bound and cleared to transparent black); that target then becomes
    /// <see cref="SceneTarget"/>. Only <see cref="DrawStage.Post"/> layers may call it.
    /// </summary>
    public void ApplyPass(Action<RenderTexture2D> draw)
    {
        var source = targets.Current;
        var dest = targets.Spare;
        Raylib_cs.Raylib.BeginTextureMode(dest);
        Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        try { draw(source); }
        finally { Raylib_cs.Raylib.EndTextureMode(); }
        targets.Swap();
    }

    /// <summary>
    /// Draws a render texture upright over the whole of the current drawing surface (the screen, or the target
    /// bound by <see cref="ApplyPass"/>), stretched to <paramref name="width"/> x <paramref name="height"/>, through
    /// the shader currently in use.
    /// </summary>
    public static void DrawTarget(RenderTexture2D target, int width, int height, RColor? tint = null)
    {
        var tex = target.Texture;
        Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0, tint ?? RColor.White);
    }
}
