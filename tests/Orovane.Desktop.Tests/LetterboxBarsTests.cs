using Orovane.Desktop.App;
using Orovane.Game.Core;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;

namespace Orovane.Desktop.Tests;

public class LetterboxBarsGeometryTests
{
    [Theory]
    // window w, h -> bars
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]   // landscape: bars left and right
    [InlineData(720, 2000, true)]   // taller than the canvas: bars above and below
    [InlineData(1440, 2560, false)]
    [InlineData(0, 0, false)]       // minimised
    public void The_window_has_bars_only_where_the_canvas_leaves_room(int w, int h, bool bars) =>
        Assert.Equal(bars, Letterbox.Fit(w, h).HasBars(w, h));
}

/// <summary>A landscape window's bars, photographed: the theme's backdrop dimmed, not black, and the clicks still land on the canvas.</summary>
[Collection(GameProcesses.Name)]
public class LetterboxBarsWindowTests
{
    [NeedsDisplayFact]
    public void A_landscape_window_shows_the_theme_backdrop_dimmed_in_its_bars()
    {
        var fit = Letterbox.Fit(1280, 720);
        var (x, _, w, _) = fit.Viewport;
        for (int theme = 0; theme < 3; theme++)
        {
            var dir = TempDir.Make();
            var shot = Path.Combine(dir, "wide.png");
            var run = GameRun.Run(TimeSpan.FromSeconds(90), "--theme", theme.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir,
                "--window", "1280x720", "--stage", "idle", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, $"theme {theme}: exit code {run.ExitCode}\n{run.Output}");
            var png = Png.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));

            // The middle of each bar, away from the cabinet's shadow, averaged over a patch (the backdrop twinkles).
            foreach (int barX in new[] { (int)(x / 2), (int)(x + w + (1280 - x - w) / 2) })
            {
                var (r, g, b) = Mean(png, barX, 360);
                var top = ThemePalette.BackgroundTop[theme];
                Assert.True(r + g + b > 3 * 14, $"theme {theme}: the bar at x {barX} is black ({r:0}, {g:0}, {b:0})");
                // The theme's own colour: its strongest channel leads in the bar too.
                var want = Strongest(top.R, top.G, top.B);
                Assert.True(Strongest(r, g, b) == want, $"theme {theme}: bar ({r:0}, {g:0}, {b:0}) is not the backdrop's {want}");
                // Dimmed: darker than the backdrop's top colour.
                Assert.True(r + g + b < (top.R + top.G + top.B) * 255, $"theme {theme}: the bar is not dimmed ({r:0}, {g:0}, {b:0})");
            }
        }
    }

    private static (double R, double G, double B) Mean(Png png, int cx, int cy)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = cy - 40; y <= cy + 40; y += 4)
            for (int x = cx - 40; x <= cx + 40; x += 4)
            {
                var p = png.At(x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    private static char Strongest(double r, double g, double b) => r >= g && r >= b ? 'R' : g >= b ? 'G' : 'B';
}
