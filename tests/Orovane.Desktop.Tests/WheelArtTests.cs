using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Wheel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;
using Material = Orovane.Game.Platform.SceneModel.Material;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The daily wheel's art, painted by the real renderer into a real (hidden) window's render target:
/// every picture draws inside its place, the five segment colours tell apart and the lit one stands
/// out, and the real turning disc, brought to rest for a winner, shows that winner's colour under
/// the top pointer.
/// </summary>
[Collection(GameProcesses.Name)]
public class WheelArtTests(ArtWindow window) : IClassFixture<ArtWindow>
{
    private const int Side = ArtRig.Side;
    private const float Disc = 2 * CS_DIARIO.WheelRadius;

    private static readonly (string Picture, float W, float H)[] Pictures =
    [
        .. Enumerable.Range(0, WheelPrizes.Templates).Select(t => (CS_DIARIO.WedgePicture(t), Disc, Disc)),
        ("wheel_frame", Disc + 72, Disc + 72), ("wheel_hub", 132, 132), ("wheel_pointer", 76, 96), ("wheel_pointer_side", 54, 70),
        ("wheel_cell", 96, 70), ("wheel_spin", 300, 104), ("wheel_buy", 300, 84), ("wheel_title", 560, 132), ("wheel_blur", Disc, Disc),
    ];

    private void InWindow(Action<ArtRig> body)
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(0.61f);
        body(rig);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    private static float Distance(Color a, Color b) => MathF.Sqrt(Sq(a.R - b.R) + Sq(a.G - b.G) + Sq(a.B - b.B));
    private static float Sq(float v) => v * v;
    private static float Brightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [NeedsDisplayFact]
    public void Every_wheel_picture_paints_inside_its_place()
    {
        InWindow(rig =>
        {
            var bad = new List<string>();
            foreach (var (picture, w, h) in Pictures)
            {
                Assert.True(rig.Renderer.Context.Painters.Has(picture), picture);
                var img = rig.Paint(new Image("I", picture) { Size = new Vec2(w, h) });
                var drawn = Raylib.GetImageAlphaBorder(img, 0.05f);
                Raylib.UnloadImage(img);
                // A wedge fills a twentieth of its square: a thin slice on the right half.
                float minW = picture.StartsWith("wheel_wedge", StringComparison.Ordinal) ? w * 0.45f : w * 0.5f;
                float minH = picture.StartsWith("wheel_wedge", StringComparison.Ordinal) ? h * 0.08f : h * 0.5f;
                if (drawn.Width < minW || drawn.Height < minH) bad.Add($"{picture} drew {drawn.Width}x{drawn.Height}");
                else if (drawn.Width > w * 2.2f + 40 || drawn.Height > h * 2.2f + 40) bad.Add($"{picture} spilled to {drawn.Width}x{drawn.Height}");
            }
            Assert.Empty(bad);
        });
    }

    /// <summary>The colour in the middle of a segment template, painted pointing right.</summary>
    private static Color Segment(ArtRig rig, int template, bool lit = false) =>
        rig.At(new Image("W", CS_DIARIO.WedgePicture(template)) { Size = new Vec2(Disc, Disc), Material = lit ? new Material("ILUMINADO") : null },
            CS_DIARIO.WheelRadius * 0.8f, 0);

    [NeedsDisplayFact]
    public void The_five_segment_colours_tell_apart_and_a_lit_segment_stands_out()
    {
        InWindow(rig =>
        {
            var colours = Enumerable.Range(0, WheelPrizes.Templates).Select(t => Segment(rig, t)).ToArray();
            for (int a = 0; a < colours.Length; a++)
                for (int b = a + 1; b < colours.Length; b++)
                    Assert.True(Distance(colours[a], colours[b]) > 90, $"templates {a} and {b} look alike");
            // The richest segments' gold is the brightest.
            Assert.Equal(4, Array.IndexOf(colours, colours.MaxBy(Brightness)));
            for (int t = 0; t < WheelPrizes.Templates; t++)
                Assert.True(Brightness(Segment(rig, t, lit: true)) > Brightness(colours[t]) + 40, $"template {t} lit");
        });
    }

    [NeedsDisplayFact]
    public void The_disc_at_rest_shows_the_winners_colour_under_the_top_pointer()
    {
        InWindow(rig =>
        {
            var templates = Enumerable.Range(0, WheelPrizes.Templates).Select(t => Segment(rig, t)).ToArray();
            var wheel = new CS_DIARIO(GameContext.Headless());
            wheel.CREAR_PREMIOS();
            wheel.CREAR_ASPAS();
            foreach (int won in new[] { 0, 1, 8, 13, 17 })
            {
                // At rest for the winner: −20·w degrees counter-clockwise, a clockwise node rotation of 20·w.
                wheel.RULETA_ALL.Rotation = 20f * won + 1440f;
                // Beside the prize written along the segment's middle, inside its edges.
                var c = rig.At(wheel.RULETA_ALL, 30, -CS_DIARIO.WheelRadius * 0.75f);
                int seen = Enumerable.Range(0, templates.Length).MinBy(t => Distance(templates[t], c));
                Assert.True(wheel.COLOR[won] == seen, $"winner {won}: template {seen} under the pointer, {wheel.COLOR[won]} expected");
            }
        });
    }
}
