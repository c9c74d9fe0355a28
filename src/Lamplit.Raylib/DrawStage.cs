namespace Lamplit.Raylib;

/// <summary>Where in the frame a <see cref="IDrawLayer"/> draws.</summary>
public enum DrawStage
{
    /// <summary>Inside the 3D pass, on the scene target, after the scene's meshes (camera matrices set, engine space converted).</summary>
    World,

    /// <summary>Full-image passes over the drawn scene, before it reaches the screen (see <see cref="FrameContext.ApplyPass"/>).</summary>
    Post,

    /// <summary>On the screen, over the finished scene image: user interface, text, fades.</summary>
    Overlay,
}
