using System.Diagnostics;
using System.Numerics;
using Lamplit.Engine;
using Raylib_cs;
using EColor = Lamplit.Engine.Color;
using EImage = Lamplit.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Lamplit.Raylib;

/// <summary>
/// Draws the runtime's user interface over the finished scene image: the draw list of <see cref="UISystem"/>,
/// canvases by sorting order, each in hierarchy order. Images are filled rectangles or textures tinted by their
/// colour; labels draw the glyphs the engine laid out, the first <see cref="TextLabel.maxVisibleCharacters"/>
/// of them. Everything is multiplied by its UI groups' alpha. A steady frame allocates nothing.
/// </summary>
/// <remarks>
/// With the environment variable LAMPLIT_UI_TIMING set, the time spent drawing the UI is measured each frame and
/// written to the log when the window closes: building the draw list and issuing the draws, and flushing raylib's
/// batch to the GPU driver (which the host would otherwise do at the end of the frame). The maximum includes
/// frames that rasterise a font.
/// </remarks>
internal sealed class UiLayer : IDrawLayer
{
    private GpuTextures? textures;
    private GpuFonts? fonts;
    private Logger? log;
    private readonly bool timing = Environment.GetEnvironmentVariable("LAMPLIT_UI_TIMING") is { Length: > 0 };
    private long frames, issueTicks, flushTicks, maxTicks;

    public DrawStage Stage => DrawStage.Overlay;

    /// <summary>Before the host's screen texts, which are messages over everything.</summary>
    public int Order => 100;

    public void Init(Runtime runtime)
    {
        log = runtime.Log;
        textures = new GpuTextures(runtime.Log);
        textures.Init();
        fonts = new GpuFonts(runtime.Log);
    }

    public void Draw(Runtime runtime, FrameContext frame)
    {
        if (textures is null || fonts is null) return;
        // When timing, what is already batched (the scene image) is flushed first, so that only the UI is counted.
        if (timing) Rlgl.DrawRenderBatchActive();
        long start = timing ? Stopwatch.GetTimestamp() : 0;
        var list = UISystem.For(runtime).BuildDrawList(frame.ScreenWidth, frame.ScreenHeight);
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Alpha <= 0) continue;
            switch (item.Element)
            {
                case EImage img: DrawImage(img, item, frame); break;
                case TextLabel label: DrawLabel(label, item); break;
            }
        }
        if (timing)
        {
            long issued = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            long end = Stopwatch.GetTimestamp();
            frames++;
            issueTicks += issued - start;
            flushTicks += end - issued;
            if (end - start > maxTicks) maxTicks = end - start;
        }
    }

    private void DrawImage(EImage img, in UIDrawItem item, FrameContext frame)
    {
        var c = img.color * img.StateTint;
        c = c with { a = c.a * item.Alpha };
        if (c.a <= 0) return;
        var r = item.ScreenRect;
        var dest = new Rectangle(r.x, r.y, r.width, r.height);
        if (img.texture is null)
        {
            Raylib_cs.Raylib.DrawRectangleRec(dest, ToColor(c));
            return;
        }
        Texture2D tex;
        bool bottomUp = false;
        if (img.texture is RenderTexture rt)
        {
            // A camera's view: nothing until a camera has drawn into it; stored bottom-up like every render target.
            if (frame.CameraTextures is null || !frame.CameraTextures.TryGet(rt, out tex)) return;
            bottomUp = true;
        }
        else tex = textures!.Get(img.texture);
        var uv = img.uvRect;
        var src = bottomUp
            ? new Rectangle(uv.x * tex.Width, (1 - uv.y - uv.height) * tex.Height, uv.width * tex.Width, -uv.height * tex.Height)
            : new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        if (img.preserveAspect && src.Width > 0 && src.Height > 0 && r.width > 0 && r.height > 0)
        {
            float s = MathF.Min(r.width / MathF.Abs(src.Width), r.height / MathF.Abs(src.Height));
            float w = MathF.Abs(src.Width) * s, h = MathF.Abs(src.Height) * s;
            dest = new Rectangle(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        Raylib_cs.Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, ToColor(c));
    }

    private void DrawLabel(TextLabel label, in UIDrawItem item)
    {
        var layout = label.GetLayout(item.CanvasRect.width, item.CanvasRect.height);
        var baseColor = label.color * label.StateTint;
        float alpha = item.Alpha;
        float scale = item.Scale;
        var origin = new Vector2(item.ScreenRect.x, item.ScreenRect.y);
        int visible = label.maxVisibleCharacters;
        foreach (ref readonly var g in layout.Glyphs)
        {
            if (g.CharIndex >= visible) break;
            var c = g.HasColor ? g.Color with { a = g.Color.a * baseColor.a } : baseColor;
            c = c with { a = c.a * alpha };
            if (c.a <= 0) continue;
            float size = g.Size * scale;
            // raylib sizes a face by its line box (ascent to descent); the layout sizes it by its em.
            float drawSize = g.Font.FilePath is null ? size : size * (g.Font.Ascent - g.Font.Descent);
            var pos = new Vector2(MathF.Round(origin.X + g.X * scale), MathF.Round(origin.Y + g.Top * scale));
            var rc = ToColor(c);
            fonts!.Draw(g.Font, g.Codepoint, pos, drawSize, rc);
            if (g.FakeBold) fonts.Draw(g.Font, g.Codepoint, pos + new Vector2(MathF.Max(1, MathF.Round(size / 24)), 0), drawSize, rc);
        }
    }

    private static RColor ToColor(EColor c) => Space.Color(new EColor(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1)));

    public void Unload()
    {
        if (timing && frames > 0 && log is not null)
        {
            double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            log.Info(FormattableString.Invariant(
                $"ui draw: {frames} frames, mean {ms(issueTicks + flushTicks) / frames:0.000} ms (issuing {ms(issueTicks) / frames:0.000} ms, batch flush {ms(flushTicks) / frames:0.000} ms), max {ms(maxTicks):0.000} ms"));
            if (fonts is not null) log.Info(fonts.Summary());
        }
        fonts?.Unload();
        textures?.Unload();
    }
}
