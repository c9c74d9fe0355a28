/*
 * Runs one painter function per picture and writes each result as a PNG into the textures folder
 * under the single argument. The painters are called once per pixel with its position and the
 * picture's size, and return colour as floats where 1 is full. Save and SaveRgba pack these into
 * four-byte pixels through Byte, then hand the buffer to Png.Write. Both read dir, so it must be
 * set before the first call.
 */
using TextureGen;

// Draws the parlour's textures and the screens' pictures (the map, the case pictures, the hint markers). Everything is computed from fixed seeds, so the files come out the same each run.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/TextureGen -- CONTENT_DIR");
    return 2;
}
var dir = Path.Combine(args[0], "textures");
Directory.CreateDirectory(dir);
Save("floor_planks.png", 512, 512, Painters.Planks);
Save("wallpaper.png", 1024, 240, Painters.Wallpaper);
Save("stone.png", 128, 128, Painters.Stone);
Save("rug.png", 192, 128, Painters.Rug);
Save("wood.png", 128, 128, Painters.Wood);
Save("wainscot.png", 256, 64, Painters.Wainscot);
// At MapScale 36 this covers 28 m by 8 m, world x -4 to 24; the compass sits at fixed pixels, so
// resizing shifts the rooms but not it.
SaveRgba("map_plan.png", 1008, 288, Pictures.MapPlan);
SaveRgba("map_icon.png", 32, 32, Pictures.MapIcon);
SaveRgba("map_frame.png", 48, 48, Pictures.MapFrame);
SaveRgba("case_dark_lamp.png", 320, 200, Pictures.CaseDarkLamp);
SaveRgba("case_missing_letter.png", 320, 200, Pictures.CaseLetter);
SaveRgba("case_relight.png", 320, 200, Pictures.CaseRelight);
SaveRgba("marker_notice.png", 48, 48, Pictures.MarkerNotice);
SaveRgba("marker_question.png", 48, 48, Pictures.MarkerQuestion);
return 0;

void Save(string name, int w, int h, Func<int, int, int, int, (float r, float g, float b)> paint)
{
    var px = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b) = paint(x, y, w, h);
            int i = (y * w + x) * 4;
            // Alpha is fixed at 255 because these painters return no transparency.
            px[i] = Byte(r); px[i + 1] = Byte(g); px[i + 2] = Byte(b); px[i + 3] = 255;
        }
    Png.Write(Path.Combine(dir, name), w, h, px);
    Console.WriteLine($"{Path.Combine(dir, name)} {w}x{h}");
}

void SaveRgba(string name, int w, int h, Func<int, int, int, int, Pictures.Rgba> paint)
{
    var px = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var c = paint(x, y, w, h);
            int i = (y * w + x) * 4;
            px[i] = Byte(c.R); px[i + 1] = Byte(c.G); px[i + 2] = Byte(c.B); px[i + 3] = Byte(c.A);
        }
    Png.Write(Path.Combine(dir, name), w, h, px);
    Console.WriteLine($"{Path.Combine(dir, name)} {w}x{h}");
}

// Clamping before the cast stops overshoot wrapping: 1.2 gives 306, stored as 255 rather than 50.
static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
