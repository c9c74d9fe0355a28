using System.Numerics;

namespace CharacterGen;

/// <summary>How a vertex follows the skeleton: two bones and the first one's share.</summary>
internal readonly record struct Bw(int B0, int B1, float W0)
{
    public static Bw One(int b) => new(b, b, 1f);
    public static Bw Mix(int a, int b, float wa) => new(a, b, wa);
}

/// <summary>One ring of a tube: a horizontal ellipse around <see cref="Center"/>, with how its vertices follow the bones.</summary>
internal readonly record struct Ring(Vector3 Center, float Rx, float Rz, Func<float, Bw> Weights)
{
    public Ring(Vector3 center, float rx, float rz, Bw w) : this(center, rx, rz, _ => w) { }
}

/// <summary>
/// Builds the triangles of one material of a skinned mesh in engine space: tubes of rings, rounded blobs and
/// patches on a blob's surface. Triangles are turned to face the way their vertex normals point.
/// </summary>
internal sealed class MeshBuilder(Glb.Primitive p)
{
    public Glb.Primitive Primitive => p;

    public int Vertex(Vector3 pos, Vector3 normal, Vector2 uv, Bw w)
    {
        p.Positions.Add(pos);
        p.Normals.Add(Vector3.Normalize(normal));
        p.Uvs.Add(uv);
        p.Weights.Add(w.B0 == w.B1 || w.W0 >= 1f ? (w.B0, 0, 1f, 0f) : (w.B0, w.B1, w.W0, 1f - w.W0));
        return p.Positions.Count - 1;
    }

    public void Tri(int a, int b, int c)
    {
        var pa = p.Positions[a];
        var cross = Vector3.Cross(p.Positions[b] - pa, p.Positions[c] - pa);
        var n = p.Normals[a] + p.Normals[b] + p.Normals[c];
        // Front faces are counter-clockwise once the engine mirrors Z for drawing: clockwise here.
        if (Vector3.Dot(cross, n) > 0) (b, c) = (c, b);
        p.Indices.Add(a); p.Indices.Add(b); p.Indices.Add(c);
    }

    private void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

    /// <summary>A tube through the rings in order, with a flat cap at either end when asked; inside faces too when <paramref name="doubleSided"/>.</summary>
    public void Tube(IReadOnlyList<Ring> rings, int segments, bool capStart = true, bool capEnd = true, bool doubleSided = false)
    {
        var ids = new int[rings.Count, segments];
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            // The slope of the tube at this ring tilts the normals up or down a little.
            var prev = rings[Math.Max(0, r - 1)];
            var next = rings[Math.Min(rings.Count - 1, r + 1)];
            float dy = next.Center.Y - prev.Center.Y;
            float dr = (next.Rx + next.Rz - prev.Rx - prev.Rz) / 2;
            // A tube narrowing upward faces a little up, one widening faces a little down.
            float tilt = MathF.Abs(dy) < 1e-5f ? 0 : Math.Clamp(-dr / dy, -2f, 2f);
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                var pos = ring.Center + new Vector3(cx * ring.Rx, 0, cz * ring.Rz);
                var n = new Vector3(cx / MathF.Max(ring.Rx, 1e-4f), 0, cz / MathF.Max(ring.Rz, 1e-4f));
                n = Vector3.Normalize(n) + new Vector3(0, tilt, 0);
                ids[r, s] = Vertex(pos, n, new Vector2((float)s / segments, (float)r / Math.Max(1, rings.Count - 1)), ring.Weights(a));
            }
        }
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                Quad(ids[r, s], ids[r, s1], ids[r + 1, s1], ids[r + 1, s]);
            }
        if (capStart) Cap(rings[0], segments, rings.Count > 1 && rings[1].Center.Y > rings[0].Center.Y ? -1 : 1);
        if (capEnd) Cap(rings[^1], segments, rings.Count > 1 && rings[^2].Center.Y > rings[^1].Center.Y ? -1 : 1);
        if (doubleSided)
        {
            var inner = rings.Select(r => r with { Rx = r.Rx * 0.97f, Rz = r.Rz * 0.97f }).ToList();
            int start = p.Positions.Count;
            var ids2 = new int[inner.Count, segments];
            for (int r = 0; r < inner.Count; r++)
                for (int s = 0; s < segments; s++)
                {
                    float a = MathF.Tau * s / segments;
                    var pos = inner[r].Center + new Vector3(MathF.Cos(a) * inner[r].Rx, 0, MathF.Sin(a) * inner[r].Rz);
                    ids2[r, s] = Vertex(pos, -new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), Vector2.Zero, inner[r].Weights(a));
                }
            for (int r = 0; r + 1 < inner.Count; r++)
                for (int s = 0; s < segments; s++)
                {
                    int s1 = (s + 1) % segments;
                    Quad(ids2[r, s], ids2[r, s1], ids2[r + 1, s1], ids2[r + 1, s]);
                }
        }
    }

    private void Cap(Ring ring, int segments, float up)
    {
        var n = new Vector3(0, up, 0);
        int centre = Vertex(ring.Center, n, new Vector2(0.5f, 0.5f), ring.Weights(0));
        var ids = new int[segments];
        for (int s = 0; s < segments; s++)
        {
            float a = MathF.Tau * s / segments;
            ids[s] = Vertex(ring.Center + new Vector3(MathF.Cos(a) * ring.Rx, 0, MathF.Sin(a) * ring.Rz), n, Vector2.Zero, ring.Weights(a));
        }
        for (int s = 0; s < segments; s++) Tri(centre, ids[s], ids[(s + 1) % segments]);
    }

    /// <summary>
    /// A rounded blob (a superellipsoid: <paramref name="e"/> 1 is an ellipsoid, smaller is boxier) around
    /// <paramref name="c"/>; triangles whose centre <paramref name="skip"/> names are left out (a face opening in hair).
    /// </summary>
    public void Blob(Vector3 c, Vector3 r, float e, Bw w, int around = 16, int down = 12, Func<Vector3, bool>? skip = null, Func<Vector3, Bw>? weightAt = null)
    {
        var ids = new int[down + 1, around];
        for (int i = 0; i <= down; i++)
        {
            float phi = MathF.PI * i / down - MathF.PI / 2; // -90 (bottom) to 90 (top)
            for (int j = 0; j < around; j++)
            {
                float th = MathF.Tau * j / around;
                float cp = MathF.Cos(phi), sp = MathF.Sin(phi), ct = MathF.Cos(th), st = MathF.Sin(th);
                var u = new Vector3(Pow(cp, e) * Pow(ct, e), Pow(sp, e), Pow(cp, e) * Pow(st, e));
                var pos = c + u * r;
                var n = new Vector3(Pow(cp, 2 - e) * Pow(ct, 2 - e) / r.X, Pow(sp, 2 - e) / r.Y, Pow(cp, 2 - e) * Pow(st, 2 - e) / r.Z);
                if (n.LengthSquared() < 1e-12f) n = new Vector3(0, MathF.Sign(sp), 0);
                ids[i, j] = Vertex(pos, n, new Vector2((float)j / around, (float)i / down), weightAt?.Invoke(pos) ?? w);
            }
        }
        for (int i = 0; i < down; i++)
            for (int j = 0; j < around; j++)
            {
                int j1 = (j + 1) % around;
                int a = ids[i, j], b = ids[i, j1], cc = ids[i + 1, j1], d = ids[i + 1, j];
                var mid = (p.Positions[a] + p.Positions[b] + p.Positions[cc] + p.Positions[d]) / 4;
                if (skip is not null && skip(mid)) continue;
                if (i == 0) Tri(a, cc, d);
                else if (i == down - 1) Tri(a, b, cc);
                else Quad(a, b, cc, d);
            }
    }

    private static float Pow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);

    /// <summary>
    /// The front surface of a blob between <paramref name="x0"/>..<paramref name="x1"/> and
    /// <paramref name="y0"/>..<paramref name="y1"/> (offsets from its centre), lifted by <paramref name="lift"/>, as a
    /// grid whose image reads upright and unmirrored to someone in front (u runs from +X to -X).
    /// </summary>
    public void Patch(Vector3 c, Vector3 r, float e, float x0, float x1, float y0, float y1, float lift, Bw w, int nx = 6, int ny = 3)
    {
        float p2 = 2f / e;
        var ids = new int[ny + 1, nx + 1];
        for (int i = 0; i <= ny; i++)
            for (int j = 0; j <= nx; j++)
            {
                float x = x0 + (x1 - x0) * j / nx, y = y0 + (y1 - y0) * i / ny;
                float rest = 1 - MathF.Pow(MathF.Abs(x / r.X), p2) - MathF.Pow(MathF.Abs(y / r.Y), p2);
                float z = r.Z * MathF.Pow(MathF.Max(rest, 0), 1 / p2);
                var n = new Vector3(MathF.Sign(x) * MathF.Pow(MathF.Abs(x / r.X), p2 - 1) / r.X, MathF.Sign(y) * MathF.Pow(MathF.Abs(y / r.Y), p2 - 1) / r.Y, MathF.Pow(z / r.Z, p2 - 1) / r.Z);
                if (n.LengthSquared() < 1e-12f) n = Vector3.UnitZ;
                n = Vector3.Normalize(n);
                ids[i, j] = Vertex(c + new Vector3(x, y, z) + n * lift, n, new Vector2(1f - (float)j / nx, 1f - (float)i / ny), w);
            }
        for (int i = 0; i < ny; i++)
            for (int j = 0; j < nx; j++) Quad(ids[i, j], ids[i, j + 1], ids[i + 1, j + 1], ids[i + 1, j]);
    }
}
