namespace TextureGen;

/// <summary>
/// Pictures with transparency for the screens: the map's plan of the lighthouse, its view icon and selection frame,
/// the case pictures and the two hint markers. Shapes are signed distances, edges smoothed over one pixel.
/// </summary>
internal static class Pictures
{
    public readonly record struct Rgba(float R, float G, float B, float A)
    {
        public static Rgba Clear => new(0, 0, 0, 0);
        public Rgba Over(Rgba below)
        {
            float a = A + below.A * (1 - A);
            if (a <= 0) return Clear;
            return new((R * A + below.R * below.A * (1 - A)) / a, (G * A + below.G * below.A * (1 - A)) / a, (B * A + below.B * below.A * (1 - A)) / a, a);
        }
        public Rgba WithAlpha(float k) => this with { A = A * Math.Clamp(k, 0, 1) };
    }

    private static Rgba C(float r, float g, float b, float a = 1) => new(r, g, b, a);

    /// <summary>Coverage of a shape at signed distance d (pixels, negative inside).</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0, 1);

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float Box(float x, float y, float cx, float cy, float hw, float hh)
    {
        float dx = MathF.Abs(x - cx) - hw, dy = MathF.Abs(y - cy) - hh;
        float outside = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0));
        return outside + MathF.Min(MathF.Max(dx, dy), 0);
    }

    private static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    private static float Ring(float d, float width) => MathF.Abs(d + width / 2) - width / 2;

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    // ----- the map -----

    /// <summary>Map units per metre on the plan, and the world point at its centre (x, z).</summary>
    public const float MapScale = 36, MapCentreX = 10, MapCentreZ = 0;

    /// <summary>
    /// The plan, one pixel per map unit: the parlour (6 m square, centre x 0), the study (5 m, x 10) and the round
    /// lamp room (x 20), on old paper, joined by the hall and the tower stair; north (world +z) is up.
    /// </summary>
    public static Rgba MapPlan(int px, int py, int w, int h)
    {
        float x = px + 0.5f, y = py + 0.5f;
        float Wx(float worldX) => (worldX - MapCentreX) * MapScale + w / 2f;
        float Wy(float worldZ) => h / 2f - (worldZ - MapCentreZ) * MapScale;
        float grain = Hash(px, py, 7) * 0.05f + Hash(px / 9, py / 9, 8) * 0.04f;
        var paper = C(0.86f - grain, 0.8f - grain, 0.66f - grain);
        float edge = MathF.Min(MathF.Min(x, w - x), MathF.Min(y, h - y));
        paper = C(paper.R * (0.8f + 0.2f * Math.Clamp(edge / 24, 0, 1)), paper.G * (0.8f + 0.2f * Math.Clamp(edge / 24, 0, 1)), paper.B * (0.78f + 0.22f * Math.Clamp(edge / 24, 0, 1)));
        var ink = C(0.25f, 0.17f, 0.1f);
        var floorWood = C(0.72f, 0.58f, 0.4f);
        var floorStone = C(0.66f, 0.64f, 0.6f);
        var result = paper;

        // the hall between the parlour and the study, and the stair from the study up to the lamp room
        float hall = Box(x, y, (Wx(3) + Wx(7.5f)) / 2, Wy(0), (Wx(7.5f) - Wx(3)) / 2, 0.6f * MapScale);
        float stair = Box(x, y, (Wx(12.5f) + Wx(17.7f)) / 2, Wy(-0.3f), (Wx(17.7f) - Wx(12.5f)) / 2, 0.45f * MapScale);
        foreach (var d in new[] { hall, stair })
        {
            result = C(0.78f, 0.7f, 0.55f).WithAlpha(Cover(d)).Over(result);
            result = ink.WithAlpha(0.7f * Cover(MathF.Abs(d) - 0.8f)).Over(result);
        }
        // stair treads
        if (stair < 0 && ((int)(x - Wx(12.5f)) % 14) < 2) result = ink.WithAlpha(0.45f).Over(result);

        float parlour = Box(x, y, Wx(0), Wy(0), 3 * MapScale, 3 * MapScale);
        float study = Box(x, y, Wx(10), Wy(0), 2.5f * MapScale, 2.5f * MapScale);
        float lamp = Circle(x, y, Wx(20), Wy(0), 2.3f * MapScale);
        result = floorWood.WithAlpha(Cover(parlour)).Over(result);
        result = floorWood.WithAlpha(Cover(study)).Over(result);
        result = floorStone.WithAlpha(Cover(lamp)).Over(result);
        // boards in the wooden rooms
        if ((parlour < 0 || study < 0) && ((int)y % 9) == 0) result = ink.WithAlpha(0.12f).Over(result);
        // the lens in the lamp room
        result = C(0.55f, 0.7f, 0.76f).WithAlpha(Cover(Circle(x, y, Wx(20), Wy(0), 0.55f * MapScale))).Over(result);
        result = ink.WithAlpha(Cover(Ring(Circle(x, y, Wx(20), Wy(0), 0.55f * MapScale), 2))).Over(result);
        // furniture: the parlour's hearth on the west wall and its table; the study's desk and shelves
        result = C(0.45f, 0.3f, 0.22f).WithAlpha(Cover(Box(x, y, Wx(-2.7f), Wy(0.6f), 0.3f * MapScale, 0.8f * MapScale))).Over(result);
        result = C(0.5f, 0.36f, 0.22f).WithAlpha(Cover(Circle(x, y, Wx(0.6f), Wy(0.2f), 0.55f * MapScale))).Over(result);
        result = C(0.4f, 0.27f, 0.16f).WithAlpha(Cover(Box(x, y, Wx(10.4f), Wy(1.7f), 0.8f * MapScale, 0.4f * MapScale))).Over(result);
        result = C(0.4f, 0.27f, 0.16f).WithAlpha(Cover(Box(x, y, Wx(7.7f), Wy(0.2f), 0.18f * MapScale, 0.9f * MapScale))).Over(result);
        // walls
        foreach (var d in new[] { parlour, study, lamp })
            result = ink.WithAlpha(Cover(Ring(d, 5))).Over(result);
        // doorways through the walls into the hall and the stair
        bool doorway = (MathF.Abs(y - Wy(0)) < 0.5f * MapScale && (MathF.Abs(x - Wx(3)) < 4 || MathF.Abs(x - Wx(7.5f)) < 4))
            || (MathF.Abs(y - Wy(-0.3f)) < 0.35f * MapScale && (MathF.Abs(x - Wx(12.5f)) < 4 || MathF.Abs(x - Wx(17.75f)) < 5));
        if (doorway) result = C(0.78f, 0.7f, 0.55f);
        // a compass between the study and the lamp room, pointing north
        float needle = Segment(x, y, 690, 74, 690, 30, 3);
        result = C(0.55f, 0.15f, 0.1f).WithAlpha(Cover(needle)).Over(result);
        result = ink.WithAlpha(Cover(Ring(Circle(x, y, 690, 52, 26), 2))).Over(result);
        // the frame
        result = ink.WithAlpha(Cover(Ring(Box(x, y, w / 2f, h / 2f, w / 2f - 6, h / 2f - 6), 3))).Over(result);
        return result;
    }

    /// <summary>A view icon (white, tinted by the map): a small camera seen from the side, lens to the right.</summary>
    public static Rgba MapIcon(int px, int py, int w, int h)
    {
        float x = px + 0.5f, y = py + 0.5f;
        float body = Box(x, y, 14, 18, 9, 7) - 2;
        float lens = Box(x, y, 27, 18, 3, 4.5f);
        float top = Circle(x, y, 10, 8, 4);
        float hole = Circle(x, y, 14, 18, 3.2f);
        float d = MathF.Min(MathF.Min(body, lens), top);
        d = MathF.Max(d, -hole);
        return C(1, 1, 1).WithAlpha(Cover(d));
    }

    /// <summary>The selection frame: an amber ring of corners around an icon.</summary>
    public static Rgba MapFrame(int px, int py, int w, int h)
    {
        float x = px + 0.5f, y = py + 0.5f;
        float frame = Ring(Box(x, y, w / 2f, h / 2f, w / 2f - 3, h / 2f - 3) - 3, 3);
        bool corner = MathF.Abs(x - w / 2f) > w * 0.2f && MathF.Abs(y - h / 2f) > h * 0.2f;
        return corner ? C(0.95f, 0.68f, 0.2f).WithAlpha(Cover(frame)) : Rgba.Clear;
    }

    // ----- case pictures (320 x 200) -----

    private static Rgba NightSky(float x, float y, int w, int h, int px, int py)
    {
        float t = y / h;
        var sky = C(0.05f + 0.08f * t, 0.07f + 0.1f * t, 0.16f + 0.12f * t);
        if (Hash(px, py, 31) > 0.996f && y < h * 0.6f) sky = C(0.85f, 0.85f, 0.75f);
        return sky;
    }

    private static Rgba Sea(Rgba above, float x, float y, int w, int h, bool lit)
    {
        float horizon = h * 0.72f;
        if (y < horizon) return above;
        float wave = MathF.Sin(x * 0.09f + y * 0.6f) * 0.5f + 0.5f;
        var sea = C(0.06f, 0.1f + 0.04f * wave, 0.18f + 0.05f * wave);
        if (lit && MathF.Abs(x - w * 0.66f) < (y - horizon) * 0.9f + 6 && wave > 0.55f) sea = C(0.75f, 0.65f, 0.4f);
        return sea;
    }

    /// <summary>A lighthouse on a rock: the tower tapers, the lamp room at the top; dark, or burning with a beam.</summary>
    private static Rgba Lighthouse(int px, int py, int w, int h, bool lit)
    {
        float x = px + 0.5f, y = py + 0.5f;
        var c = Sea(NightSky(x, y, w, h, px, py), x, y, w, h, lit);
        float cx = w * 0.5f, top = h * 0.22f, foot = h * 0.8f;
        if (lit)
        {
            // the beam, sweeping right and down
            float dx = x - cx, dy = y - (top + 8);
            float ang = MathF.Atan2(dy, dx);
            if (dx > 0 && MathF.Abs(ang - 0.12f) < 0.09f) c = C(1, 0.9f, 0.55f).WithAlpha(0.55f * Math.Clamp(1 - dx / w, 0, 1)).Over(c);
            c = C(1, 0.85f, 0.45f).WithAlpha(Cover(Circle(x, y, cx, top + 8, 22)) * 0.35f).Over(c);
        }
        float rock = Circle(x, y, cx, foot + 70, 90);
        c = C(0.12f, 0.1f, 0.09f).WithAlpha(Cover(rock)).Over(c);
        float k = Math.Clamp((y - top) / (foot - top), 0, 1);
        float half = 12 + 12 * k;
        float tower = MathF.Max(MathF.Abs(x - cx) - half, MathF.Max(top + 16 - y, y - foot));
        bool band = ((int)((y - top) / 14)) % 2 == 1;
        c = (band ? C(0.55f, 0.16f, 0.14f) : C(0.85f, 0.82f, 0.76f)).WithAlpha(Cover(tower)).Over(c);
        float room = Box(x, y, cx, top + 8, 11, 9);
        c = (lit ? C(1, 0.86f, 0.5f) : C(0.1f, 0.12f, 0.16f)).WithAlpha(Cover(room)).Over(c);
        c = C(0.15f, 0.13f, 0.12f).WithAlpha(Cover(Ring(room, 2))).Over(c);
        c = C(0.15f, 0.13f, 0.12f).WithAlpha(Cover(Box(x, y, cx, top - 3, 8, 3))).Over(c);
        if (!lit) c = C(0.6f, 0.7f, 0.8f).WithAlpha(Cover(Segment(x, y, cx - 6, top + 2, cx + 4, top + 15, 0.8f))).Over(c);
        return c;
    }

    public static Rgba CaseDarkLamp(int px, int py, int w, int h) => Lighthouse(px, py, w, h, lit: false);

    public static Rgba CaseRelight(int px, int py, int w, int h) => Lighthouse(px, py, w, h, lit: true);

    /// <summary>The missing letter: an envelope with a red seal on a wooden table, a wet mail bag strap across it.</summary>
    public static Rgba CaseLetter(int px, int py, int w, int h)
    {
        float x = px + 0.5f, y = py + 0.5f;
        float grain = MathF.Sin(y * 0.35f + MathF.Sin(x * 0.02f) * 3) * 0.5f + 0.5f;
        var c = C(0.32f + 0.06f * grain, 0.2f + 0.04f * grain, 0.12f + 0.02f * grain);
        float env = Box(x, y, w * 0.5f, h * 0.5f, 96, 58) - 2;
        c = C(0, 0, 0).WithAlpha(0.35f * Cover(Box(x, y, w * 0.5f + 5, h * 0.5f + 6, 96, 58) - 4)).Over(c);
        c = C(0.9f, 0.86f, 0.76f).WithAlpha(Cover(env)).Over(c);
        // the flap
        float fx = MathF.Abs(x - w * 0.5f) / 96, fy = (y - (h * 0.5f - 58)) / 58;
        if (env < 0 && MathF.Abs(fy - fx * 1.0f) < 0.03f && fy < 1) c = C(0.6f, 0.55f, 0.48f);
        c = C(0.65f, 0.1f, 0.08f).WithAlpha(Cover(Circle(x, y, w * 0.5f, h * 0.5f + 2, 11))).Over(c);
        c = C(0.45f, 0.05f, 0.05f).WithAlpha(Cover(Ring(Circle(x, y, w * 0.5f, h * 0.5f + 2, 7), 1.5f))).Over(c);
        // water stains
        float stain = Circle(x, y, w * 0.5f - 55, h * 0.5f + 25, 22 + 6 * MathF.Sin(MathF.Atan2(y - h * 0.5f, x - w * 0.3f) * 5));
        if (env < 0) c = C(0.55f, 0.5f, 0.42f).WithAlpha(0.45f * Cover(Ring(stain, 3))).Over(c);
        // the bag strap
        c = C(0.3f, 0.22f, 0.13f).WithAlpha(Cover(Segment(x, y, -10, h * 0.9f, w + 10, h * 0.62f, 9))).Over(c);
        c = C(0.55f, 0.5f, 0.3f).WithAlpha(Cover(Box(x, y, w * 0.78f, h * 0.68f, 9, 12) - 1) * Cover(-Box(x, y, w * 0.78f, h * 0.68f, 5, 8))).Over(c);
        return c;
    }

    // ----- hint markers (white, tinted in the scene) -----

    /// <summary>Something to examine: a round badge with an exclamation mark cut out.</summary>
    public static Rgba MarkerNotice(int px, int py, int w, int h)
    {
        float x = px + 0.5f, y = py + 0.5f, cx = w / 2f, cy = h / 2f, r = w / 2f - 2;
        float disc = Circle(x, y, cx, cy, r);
        float bar = Segment(x, y, cx, cy - r * 0.55f, cx, cy + r * 0.12f, r * 0.13f);
        float dot = Circle(x, y, cx, cy + r * 0.45f, r * 0.15f);
        float d = MathF.Max(disc, -MathF.Min(bar, dot));
        var fill = C(1, 1, 1).WithAlpha(Cover(d));
        return C(0.1f, 0.08f, 0.05f).WithAlpha(Cover(Ring(disc, 2))).Over(fill);
    }

    /// <summary>A puzzle still open: a diamond (a square on its corner) with a question mark cut out.</summary>
    public static Rgba MarkerQuestion(int px, int py, int w, int h)
    {
        float x = px + 0.5f, y = py + 0.5f, cx = w / 2f, cy = h / 2f, r = w / 2f - 2;
        float diamond = (MathF.Abs(x - cx) + MathF.Abs(y - cy) - r) * 0.7071f;
        float hook = MathF.Abs(Circle(x, y, cx, cy - r * 0.22f, r * 0.24f)) - r * 0.09f;
        // the hook is open at the lower left
        if (y > cy - r * 0.22f && x < cx + r * 0.05f) hook = float.MaxValue;
        float stem = Segment(x, y, cx + r * 0.02f, cy + r * 0.02f, cx, cy + r * 0.18f, r * 0.09f);
        float dot = Circle(x, y, cx, cy + r * 0.42f, r * 0.11f);
        float d = MathF.Max(diamond, -MathF.Min(MathF.Min(hook, stem), dot));
        var fill = C(1, 1, 1).WithAlpha(Cover(d));
        return C(0.1f, 0.08f, 0.05f).WithAlpha(Cover(Ring(diamond, 2))).Over(fill);
    }
}
