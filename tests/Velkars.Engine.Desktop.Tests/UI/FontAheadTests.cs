/*
 * Makes the glyphs of one font file twice at each size, first on a worker thread through
 * RaylibFonts.Rasterised.Make and then through Raylib.LoadFontEx, and compares metrics, atlas
 * rectangles and image sizes by index; the pixels themselves are not compared.
 */
using Raylib_cs;
using Velkars.Engine.Desktop.UI;

namespace Velkars.Engine.Desktop.Tests.UI;

/// <summary>Glyphs rasterised on a worker before the window opens come out as the font loader on the window's thread makes them.</summary>
public class FontAheadTests
{
    [Theory]
    [InlineData(24)]
    [InlineData(48)]
    public unsafe void Glyphs_rasterised_ahead_match_the_loaders_own(int size)
    {
        string? path = FontConfig.Match("DejaVu Sans", false, false);
        Assert.NotNull(path);
        int[] cps = RaylibFonts.Face.FirstCodepoints();
        RaylibFonts.Rasterised? ahead = null;
        var worker = new Thread(() => ahead = RaylibFonts.Rasterised.Make(path!, size, cps));
        worker.Start();
        // Join makes sure the worker's assignment to the captured variable is finished and visible
        // before it is read.
        worker.Join();
        Assert.NotNull(ahead);
        Font loaded = Raylib.LoadFontEx(path!, size, cps, cps.Length);   // no window: the glyphs and their cuts, no texture
        try
        {
            Assert.Equal(cps.Length, loaded.GlyphCount);
            for (int i = 0; i < cps.Length; i++)
            {
                GlyphInfo a = ahead!.Glyphs[i], b = loaded.Glyphs[i];
                Assert.Equal((b.Value, b.OffsetX, b.OffsetY, b.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                Assert.Equal(loaded.Recs[i], ahead.Recs[i]);
                Assert.Equal((b.Image.Width, b.Image.Height), (a.Image.Width, a.Image.Height));
            }
        }
        finally
        {
            // Both results hold native memory the garbage collector does not release, so they are
            // freed even when a comparison fails.
            ahead!.Free();
            Raylib.UnloadFontData(loaded.Glyphs, loaded.GlyphCount);
            Raylib.MemFree(loaded.Recs);
        }
        // A path that cannot be read gives null, not an exception.
        Assert.Null(RaylibFonts.Rasterised.Make("/nonexistent/font.ttf", size, cps));
    }
}
