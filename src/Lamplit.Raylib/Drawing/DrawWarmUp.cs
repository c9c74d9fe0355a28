using System.Numerics;
using Lamplit.Engine;
using Raylib_cs;
using EngineCamera = Lamplit.Engine.Camera;
using EngineColor = Lamplit.Engine.Color;
using EngineMaterial = Lamplit.Engine.Material;
using EngineTexture = Lamplit.Engine.Texture;

namespace Lamplit.Raylib;

/// <summary>
/// A throwaway frame drawn while the game is still loading, so that the first real frame does not pay alone for
/// what the GPU driver does the first time it meets a way of drawing (a software driver compiles its shaders for each
/// state it sees: lit and unlit, see-through, two-sided, smooth and hard-pixel textures, shadows on and off, and the
/// flat 2D drawing of the user interface). It draws a few boxes through the real renderer, from a small runtime of its
/// own, into a small target that is thrown away.
/// </summary>
internal static class DrawWarmUp
{
    /// <summary>Draws the throwaway frame. <paramref name="game"/> is made the current runtime again afterwards.</summary>
    public static void Run(SceneRenderer renderer, Runtime game)
    {
        var warm = new Runtime(seed: 0);
        var target = Raylib_cs.Raylib.LoadRenderTexture(64, 36);
        try
        {
            var scene = new Scene("draw warm-up");
            var cam = scene.CreateObject("camera");
            cam.Tag = "MainCamera";
            cam.Transform.LocalPosition = new Vector3(0, 0, -3);
            cam.AddComponent<EngineCamera>();
            scene.CreateObject("sun").AddComponent<Light>();
            scene.CreateObject("lamp").AddComponent<Light>().kind = Light.LightKind.Point;
            var smooth = Pixels("smooth", point: false);
            var hard = Pixels("hard", point: true);
            foreach (var (texture, unlit, alpha, twoSided) in new[]
            {
                (smooth, false, 1f, false), (hard, false, 1f, false), (smooth, true, 1f, false),
                (smooth, false, 0.5f, false), (smooth, false, 1f, true), (hard, true, 0.5f, true),
            })
            {
                var material = new EngineMaterial { mainTexture = texture, unlit = unlit, doubleSided = twoSided, color = new EngineColor(1, 1, 1, alpha) };
                scene.CreateObject("box").AddComponent<MeshRenderer>().material = material;
            }
            warm.AddScene(scene);
            foreach (int level in new[] { 0, 1 })
            {
                QualitySettings.For(warm).SetQualityLevel(level);
                renderer.Draw(warm, target, out _, static () => { });
            }
            // The user interface's way: flat shapes and textures blended over an image.
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.DrawRectangle(0, 0, 8, 8, new Raylib_cs.Color(255, 255, 255, 128));
            Raylib_cs.Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 16, 16), new Rectangle(8, 8, 12, 12), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndTextureMode();
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            game.MakeCurrent();
        }
    }

    private static EngineTexture Pixels(string name, bool point)
    {
        var px = new byte[8 * 8 * 4];
        Array.Fill(px, (byte)200);
        var t = EngineTexture.FromPixels("draw warm-up " + name, 8, 8, px);
        t.PointFilter = point;
        return t;
    }
}
