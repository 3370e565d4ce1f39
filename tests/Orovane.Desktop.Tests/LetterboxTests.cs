/*
 * Checks the arithmetic that places a 720 by 1280 canvas in a window of another shape, without
 * opening one. Letterbox.Fit turns a window size into a scale, bar offsets and a viewport, and the
 * same fit then maps points both ways and tells whether a point lies on the canvas. StartSize is
 * tested apart from it, as it works from the screen's size.
 */
using Orovane.Desktop.App;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two ratios wins: at 1280x960 they are 1.78 and 0.75, so the canvas is 540
    /// wide and each bar (1280 - 540) / 2 = 370.
    /// </summary>
    [Theory]
    // window w, h -> scale, bar x, bar y
    [InlineData(540, 960, 0.75f, 0f, 0f)]
    [InlineData(1280, 960, 0.75f, 370f, 0f)]     // wide: bars left and right
    [InlineData(720, 2000, 1f, 0f, 360f)]        // tall: bars top and bottom
    [InlineData(1440, 2560, 2f, 0f, 0f)]
    public void Fits_the_canvas_whole_and_centres_it(int w, int h, float scale, float barX, float barY)
    {
        var fit = Letterbox.Fit(w, h);
        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(barX, fit.OffsetX, 3);
        Assert.Equal(barY, fit.OffsetY, 3);
        var (x, y, vw, vh) = fit.Viewport;
        Assert.True(x >= 0 && y >= 0 && x + vw <= w + 0.01f && y + vh <= h + 0.01f);
        Assert.Equal(720f / 1280f, vw / vh, 4);
    }

    [Theory]
    [InlineData(1280, 960)]
    [InlineData(300, 1000)]
    [InlineData(977, 613)]
    public void Window_points_map_to_canvas_points_and_back(int w, int h)
    {
        var fit = Letterbox.Fit(w, h);
        var (x, y, vw, vh) = fit.Viewport;
        AssertNear(new Vec2(0, 0), fit.ToCanvas(new Vec2(x, y)));
        AssertNear(new Vec2(720, 1280), fit.ToCanvas(new Vec2(x + vw, y + vh)));
        AssertNear(new Vec2(360, 640), fit.ToCanvas(new Vec2(w / 2f, h / 2f)));
        foreach (var p in new[] { new Vec2(12.5f, 700), new Vec2(719, 3), new Vec2(360, 1279.5f) })
            AssertNear(p, fit.ToCanvas(fit.ToWindow(p)));
    }

    [Fact]
    public void A_point_on_a_bar_is_outside_the_canvas()
    {
        var fit = Letterbox.Fit(1280, 960); // bars 370 px wide on both sides
        // The canvas covers window x from 370 to 910, so 100 and 1200 fall on the bars.
        Assert.False(fit.InsideCanvas(fit.ToCanvas(new Vec2(100, 480))));
        Assert.False(fit.InsideCanvas(fit.ToCanvas(new Vec2(1200, 480))));
        Assert.True(fit.InsideCanvas(fit.ToCanvas(new Vec2(640, 480))));
    }

    [Fact]
    public void A_minimised_window_maps_nothing_into_the_canvas()
    {
        var fit = Letterbox.Fit(0, 0);
        Assert.False(fit.InsideCanvas(fit.ToCanvas(new Vec2(0, 0))));
    }

    /// <summary>
    /// The expected heights are the screen's less 64, up to 960: 768 - 64 = 704, and 704 * 9 / 16 =
    /// 396.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 540, 960)]   // the test X server
    [InlineData(1366, 768, 396, 704)]    // a small laptop: fits under the panels
    [InlineData(2560, 1600, 540, 960)]
    [InlineData(800, 600, 302, 536)]
    public void Starts_at_a_size_that_fits_the_screen(int mw, int mh, int w, int h)
    {
        var size = Letterbox.StartSize(mw, mh);
        Assert.Equal((w, h), size);
        Assert.True(size.Height <= mh && size.Width <= mw);
    }

    private static void AssertNear(Vec2 expected, Vec2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
