/*
 * Renders meshes to RGBA bytes with a small software rasteriser. Draw rotates all parts into view
 * space, scales their joint bounds to the image, and shades each triangle with one flat colour.
 * Fill then writes the triangles into a shared oversized depth and colour buffer, where smaller Z
 * is nearer. Finally each block of Scale by Scale samples is averaged into one output pixel.
 */
using System.Numerics;

namespace ItemModelGen;

/// <summary>
/// Draws an item's parts as a small inventory icon: seen from above and in front, fitted to the image, lit from
/// the upper left, on a transparent ground. Drawn at four times the size and averaged down for smooth edges.
/// </summary>
internal static class Icon
{
    private const int Scale = 4;

    public static byte[] Draw(IReadOnlyList<(MeshBuilder mesh, Vector3 colour)> parts, int size)
    {
        // Row vectors apply the left matrix first: turn about Y, then tilt about X so that higher
        // points come nearer the viewer.
        var view = Matrix4x4.CreateRotationY(MathF.PI / 7) * Matrix4x4.CreateRotationX(-MathF.PI / 5.5f);
        // Given in view space, like the transformed normals, so the lighting stays fixed to the
        // image; negative Z points to the viewer.
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.8f, -0.6f));
        var placed = parts.Select(p => (pts: p.mesh.Vertices.Select(v => Vector3.Transform(v, view)).ToArray(),
                                        nrm: p.mesh.Normals.Select(n => Vector3.TransformNormal(n, view)).ToArray(),
                                        p.mesh.Triangles, p.colour)).ToList();
        var all = placed.SelectMany(p => p.pts).ToList();
        // Min and Max throw on an empty sequence, so the parts need at least one vertex between
        // them.
        float minX = all.Min(v => v.X), maxX = all.Max(v => v.X), minY = all.Min(v => v.Y), maxY = all.Max(v => v.Y);
        int big = size * Scale;
        // The longer side fills 86% of the image: at size 64, big is 256 and that side spans about
        // 220 samples.
        float fit = big * 0.86f / MathF.Max(maxX - minX, maxY - minY);
        var centre = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        // Y is subtracted because image rows run downward; Z passes through unscaled for the depth
        // test.
        Vector3 Screen(Vector3 v) => new(big / 2f + (v.X - centre.X) * fit, big / 2f - (v.Y - centre.Y) * fit, v.Z);

        var depth = new float[big * big];
        Array.Fill(depth, float.MaxValue);
        var colour = new Vector4[big * big];
        foreach (var (pts, nrm, tris, c) in placed)
            for (int t = 0; t < tris.Count; t += 3)
            {
                var a = Screen(pts[tris[t]]); var b = Screen(pts[tris[t + 1]]); var d = Screen(pts[tris[t + 2]]);
                var n = Vector3.Normalize(nrm[tris[t]] + nrm[tris[t + 1]] + nrm[tris[t + 2]]);
                float lit = 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(n, light)) + 0.15f * MathF.Max(0, -n.Z);
                var shade = new Vector4(Vector3.Min(c * lit, Vector3.One), 1);
                Fill(a, b, d, big, depth, colour, shade);
            }

        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Scale; sy++)
                    for (int sx = 0; sx < Scale; sx++) sum += colour[(y * Scale + sy) * big + x * Scale + sx];
                var avg = sum / (Scale * Scale);
                // Empty samples are zero and darken the sum, so dividing by coverage restores the
                // colour. With 4 of 16 samples at red 0.8, the average is 0.2 and W is 0.25,
                // giving red 0.8 and alpha 64.
                var rgb = avg.W > 0 ? new Vector3(avg.X, avg.Y, avg.Z) / avg.W : Vector3.Zero;
                int i = (y * size + x) * 4;
                rgba[i] = Byte(rgb.X); rgba[i + 1] = Byte(rgb.Y); rgba[i + 2] = Byte(rgb.Z); rgba[i + 3] = Byte(avg.W);
            }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    // Fills a triangle with a depth test, both windings (the icon sees every face from the front).
    private static void Fill(Vector3 a, Vector3 b, Vector3 c, int w, float[] depth, Vector4[] colour, Vector4 shade)
    {
        // Twice the signed area. Dividing by it, sign included, makes the weights positive inside
        // the triangle for either winding; near-zero areas are skipped before that division.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Samples are tested at their centres.
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * w + x;
                // On equal depth the triangle drawn first stays.
                if (z >= depth[i]) continue;
                depth[i] = z;
                colour[i] = shade;
            }
    }
}
