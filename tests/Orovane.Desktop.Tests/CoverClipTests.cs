using Orovane.Desktop.Rendering;

namespace Orovane.Desktop.Tests;

/// <summary>The rectangles a big picture is still painted in when opaque pictures lie over it.</summary>
public class CoverClipTests
{
    private static readonly PixelRect Screen = new(0, 0, 720, 1280);

    // The game's layout in window pixels: the top bar, the cabinet, the bottom bar and a small button on it.
    private static readonly RoundedBox[] Cabinet =
    [
        new(8, 1032, 704, 236, 32), new(65, 1092, 150, 60, 30), new(8, 10, 704, 104, 26), new(20, 188, 680, 800, 40),
    ];

    /// <summary>Every pixel of the target is in exactly one part, or wholly inside some cover (never both).</summary>
    private static void AssertTiles(PixelRect bound, RoundedBox[] covers, List<PixelRect> parts)
    {
        var count = new int[bound.W, bound.H];
        foreach (var p in parts)
        {
            Assert.Equal(p, p.Intersect(bound));
            for (int x = p.X0; x < p.X1; x++)
                for (int y = p.Y0; y < p.Y1; y++)
                    count[x - bound.X0, y - bound.Y0]++;
        }
        for (int x = bound.X0; x < bound.X1; x++)
            for (int y = bound.Y0; y < bound.Y1; y++)
            {
                // The whole pixel (its four corners) well inside a cover may be left out; any other must be painted once.
                bool hidden = covers.Any(c => c.Contains(new System.Numerics.Vector2(x, y), 1f) && c.Contains(new System.Numerics.Vector2(x + 1, y), 1f)
                                              && c.Contains(new System.Numerics.Vector2(x, y + 1), 1f) && c.Contains(new System.Numerics.Vector2(x + 1, y + 1), 1f));
                int n = count[x - bound.X0, y - bound.Y0];
                Assert.True(n <= 1, $"pixel {x},{y} is in {n} parts");
                if (!hidden) Assert.True(n == 1, $"pixel {x},{y} shows but is in no part");
            }
    }

    [Fact]
    public void The_backdrop_around_the_cabinet_is_painted_only_where_it_shows()
    {
        var parts = new List<PixelRect>();
        Assert.True(CoverClip.Parts(Screen, Cabinet, Cabinet.Length, parts));
        AssertTiles(Screen, Cabinet, parts);
        long left = parts.Sum(p => p.Area);
        Assert.InRange(left, 1, Screen.Area / 4); // most of the screen is under the bars and the cabinet
    }

    [Theory]
    [InlineData(0, false)] // nothing over it
    [InlineData(1, false)] // the bottom bar alone hides under a fifth of the screen
    [InlineData(3, true)] // with the top bar it is worth it (the button on the bar is passed over)
    public void Only_covers_given_count(int count, bool worth)
    {
        var parts = new List<PixelRect>();
        Assert.Equal(worth, CoverClip.Parts(Screen, Cabinet, count, parts));
        if (worth) AssertTiles(Screen, Cabinet[..count], parts);
    }

    [Fact]
    public void A_small_cover_alone_is_not_worth_cutting_for()
    {
        var parts = new List<PixelRect>();
        Assert.False(CoverClip.Parts(Screen, [new RoundedBox(300, 600, 120, 80, 10)], 1, parts));
    }
}
