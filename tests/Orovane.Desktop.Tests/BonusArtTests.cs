using Orovane.Desktop.Rendering;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The bonus board's art, painted by the real renderer into a real (hidden) window's render target:
/// every picture draws something on every theme at the sizes the game uses, and a dimmed bale is
/// darker than a lit one however the theme dims it.
/// </summary>
[Collection(GameProcesses.Name)]
public class BonusArtTests(ArtWindow window) : IClassFixture<ArtWindow>
{
    private const int Side = ArtRig.Side;

    // Picture, size: the board's sizes, and the screen's mirror on the cabinet strip.
    private static readonly (string Picture, float W, float H)[] Pictures =
    [
        .. StandardArt.BonusScreenPictures.SelectMany(id => new[] { (id, 400f, 130f), (id, 300f, 50f), (id, 230f, 50f) }),
        ("bonus_board", 680, 800), ("bonus_bale_base", 150, 92), ("bonus_bale", 150, 92), ("bonus_coins", 620, 200),
        ("bonus_x2", 96, 96), ("bonus_try", 200, 84), ("bonus_take", 200, 84), ("bonus_button_glow", 230, 110),
        ("bonus_banner", 460, 120), ("bonus_strip", 680, 62), ("bonus_lamp", 16, 16),
    ];

    private void InWindow(Action<ArtRig> body)
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(1.37f);
        body(rig);
    }

    [NeedsDisplayFact]
    public void Every_bonus_picture_paints_inside_its_place_on_every_theme_at_every_size_it_is_shown()
    {
        InWindow(rig =>
        {
            var blank = new List<string>();
            for (int theme = 0; theme < 3; theme++)
                foreach (var (picture, w, h) in Pictures)
                {
                    Assert.True(rig.Renderer.Context.Painters.Has(picture), picture);
                    Node node = picture is "bonus_try" or "bonus_take"
                        ? new Button("B", picture) { Size = new Vec2(w, h) }
                        : new Image("I", picture) { Size = new Vec2(w, h), Glow = 1f };
                    if (picture == "bonus_button_glow")
                    {
                        // Light adds to what is beneath and leaves a clear ground clear: look at it over a dark plate, just above the button.
                        var lit = rig.Paint(theme, new Image("GROUND", "plain") { Size = new Vec2(Side, Side), Color = Rgba.Black }, node);
                        var ring = Raylib.GetImageColor(lit, Side / 2, (int)(Side / 2f - 42 - 5));
                        Raylib.UnloadImage(lit);
                        if (ring.R + ring.G < 200) blank.Add($"{theme}:{picture} ring {ring.R},{ring.G},{ring.B}");
                        continue;
                    }
                    var img = rig.Paint(theme, node);
                    var drawn = Raylib.GetImageAlphaBorder(img, 0.05f);
                    Raylib.UnloadImage(img);
                    // Something shows, and nothing but glow spills far out of the node's rectangle.
                    if (drawn.Width < w * 0.5f || drawn.Height < h * 0.5f) blank.Add($"{theme}:{picture}:{w}x{h} drew {drawn.Width}x{drawn.Height}");
                    else if (drawn.Width > w * 2.2f + 40 || drawn.Height > h * 2.2f + 40) blank.Add($"{theme}:{picture}:{w}x{h} spilled to {drawn.Width}x{drawn.Height}");
                }
            Assert.Empty(blank);
            Assert.DoesNotContain(rig.Log.Lines, l => l.Level >= LogLevel.Warning);
        });
    }

    [NeedsDisplayFact]
    public void A_dimmed_bale_is_much_darker_than_a_lit_one_on_every_theme()
    {
        // How each cabinet dims a bale over its base: a grey tint, or hiding the lit picture.
        (int Theme, Rgba Dim)[] cases = [(0, new Rgba(0.38f, 0.38f, 0.38f, 1f)), (1, Rgba.White.WithAlpha(0)), (2, Rgba.White.WithAlpha(0))];
        InWindow(rig =>
        {
            foreach (var (theme, dim) in cases)
            {
                float Brightness(Rgba colour, float glow)
                {
                    var img = rig.Paint(theme,
                        new Image("BASE", "bonus_bale_base") { Size = new Vec2(150, 92) },
                        new Image("LIT", "bonus_bale") { Size = new Vec2(150, 92), Color = colour, Glow = glow });
                    float sum = 0;
                    int n = 0;
                    // Over the notes either side of the strap, where no label sits.
                    for (int ix = 0; ix < 6; ix++)
                        for (int iy = 0; iy < 5; iy++)
                        {
                            float fx = ix < 3 ? 0.08f + ix * 0.07f : 0.64f + (ix - 3) * 0.07f;
                            var c = Raylib.GetImageColor(img, (int)(Side / 2f - 75 + 150 * fx), (int)(Side / 2f - 46 + 92 * (0.1f + iy * 0.17f)));
                            sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                            n++;
                        }
                    Raylib.UnloadImage(img);
                    return sum / n;
                }
                float lit = Brightness(Rgba.White, 1f), dimmed = Brightness(dim, 0f);
                Assert.True(lit > 60 && lit > dimmed * 1.8f, $"theme {theme}: lit {lit:0}, dimmed {dimmed:0}");
            }
            Assert.DoesNotContain(rig.Log.Lines, l => l.Level >= LogLevel.Warning);
        });
    }
}
