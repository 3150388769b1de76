/*
 * Checks that PixelRects.Uncovered splits the part of an area left free by some rectangles into
 * pieces without gaps or overlaps. It counts, for each pixel of a 40 by 30 area, the pieces that
 * hold it.
 */
using Velkars.Engine.Rendering;

namespace Velkars.Engine.Tests.Rendering;

public sealed class PixelRectsTests
{
    /// <summary>
    /// In the fifth case the rectangles cover x 0 to 14 and x 30 to 39 over the full height, which
    /// leaves one strip, x 15 to 29.
    /// </summary>
    public static TheoryData<PixelRect[], int> Cases => new()
    {
        // covered rectangles (some overlapping or reaching outside the area), most pieces expected
        { [], 1 },
        { [new PixelRect(0, 0, 40, 30)], 0 },
        { [new PixelRect(0, 4, 16, 22)], 3 },                     // a panel on the left edge: below, beside, above
        { [new PixelRect(10, 10, 5, 5)], 4 },
        { [new PixelRect(-5, -5, 20, 50), new PixelRect(30, 0, 20, 30)], 1 },
        { [new PixelRect(0, 0, 16, 16), new PixelRect(0, 16, 16, 16), new PixelRect(8, 8, 16, 4), new PixelRect(100, 100, 5, 5)], 6 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pieces_left_over_fill_the_area_outside_the_covered_rectangles_once(PixelRect[] covered, int mostPieces)
    {
        var area = new PixelRect(0, 0, 40, 30);
        var pieces = new List<PixelRect>();
        PixelRects.Uncovered(area, covered, pieces);

        Assert.InRange(pieces.Count, 0, mostPieces);
        for (int y = 0; y < area.Height; y++)
        for (int x = 0; x < area.Width; x++)
        {
            bool hidden = covered.Any(r => Inside(r, x, y));
            int count = pieces.Count(r => Inside(r, x, y));
            Assert.True(count == (hidden ? 0 : 1), $"pixel ({x}, {y}) in {count} pieces, covered: {hidden}");
        }
        // An empty piece holds no pixel, so the loop above cannot notice it.
        Assert.All(pieces, r => Assert.False(r.IsEmpty));
    }

    /// <summary>
    /// Right and bottom edges are excluded, so touching rectangles share no pixel.
    /// </summary>
    private static bool Inside(PixelRect r, int x, int y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
}
