/*
 * Walks the node tree of the popup layer and checks how popups are dressed: theme colours, coin
 * tags, calendar days and the rating stars. Expected colours come from PopupKit.PopupLook and
 * ThemePalette and not from literals, and nodes are found by name, mostly the popup's name plus a
 * suffix such as _PLACA or _TITULO. PopupThemeTests reads headless games without running their
 * clock, while RatePromptTests opens a popup in a PopupFixture and samples it as time passes.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Popups;

public class PopupThemeTests
{
    /// <summary>
    /// Yields the node itself and then each child's subtree in turn, depth first.
    /// </summary>
    private static IEnumerable<Node> All(Node n) => new[] { n }.Concat(n.Children.SelectMany(All));

    /// <summary>
    /// Takes the first match in tree order and throws with the missing name, so a renamed node
    /// fails with a clear message and not with a null reference.
    /// </summary>
    private static Node Find(HeadlessGame g, string name) =>
        All(g.Carteles.ROOT).FirstOrDefault(n => n.Name == name) ?? throw new InvalidOperationException(name + " is not in the popup layer");

    /// <summary>
    /// Compares red, green and blue and ignores alpha. The tolerance of 0.002 absorbs float
    /// rounding but is below one step of an 8-bit channel (1/255, about 0.0039), so neighbouring
    /// shades still count as different.
    /// </summary>
    private static bool Same(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;

    [Fact]
    public void Every_popup_wears_its_theme_plate_band_and_frame()
    {
        // The position in the array is the theme number, which the inner loop relies on.
        var games = new[] { new HeadlessGame(theme: 0), new HeadlessGame(theme: 1), new HeadlessGame(theme: 2) };
        // The manager's own popups, the shop's and the friends' panel, each built by a different owner.
        foreach (var popup in new[] { "WELCOME", "SALIR", "AVISO", "RATE", "RECIBIDA", "TIENDA", "FRIENDS" })
        {
            var plates = new List<Rgba>();
            for (int theme = 0; theme < 3; theme++)
            {
                var look = PopupKit.PopupLook.For(theme);
                var plate = (Image)Find(games[theme], popup + "_PLACA");
                var band = (Image)Find(games[theme], popup + "_TITULO");
                Assert.True(Same(look.Plate, plate.Color), $"{popup} theme {theme}: plate {plate.Color}");
                Assert.True(Same(look.Deep, plate.GradientBottom!.Value), $"{popup} theme {theme}: plate bottom");
                Assert.True(Same(look.Band, band.Color) && Same(look.BandBottom, band.GradientBottom!.Value), $"{popup} theme {theme}: band");
                Assert.True(Same(ThemePalette.Frame[theme], Find(games[theme], popup + "_MARCO").Color), $"{popup} theme {theme}: frame");
                Assert.True(Same(look.Deep, ((Label)Find(games[theme], popup + "_TITULO_TX")).OutlineColor), $"{popup} theme {theme}: title outline");
                plates.Add(plate.Color);
            }
            // The checks above would also pass if the looks of all themes were equal, so the three
            // plate colours must differ from each other.
            Assert.Equal(3, plates.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void No_popup_keeps_the_violet_of_another_theme(int theme)
    {
        var g = new HeadlessGame(theme: theme);
        var built = PopupKit.PopupLook.Built;
        // A node counts as left over when its colour, an image's gradient bottom or a label's
        // outline still matches the Built look. Names are collected so that a failure lists the
        // nodes concerned.
        var left = All(g.Carteles.ROOT)
            .Where(n => Same(n.Color, built.Plate) || Same(n.Color, built.Deep) || Same(n.Color, built.Inset)
                || (n is Image { GradientBottom: { } b } && Same(b, built.Deep))
                || (n is Label l && Same(l.OutlineColor, built.Deep)))
            .Select(n => n.Name).ToList();
        Assert.Empty(left);
    }

    [Theory]
    // popup filled -> its labels that show coin amounts
    [InlineData("REGALO", "REGALO_MONEDAS_TX")]
    [InlineData("TORNEO", "TX_TORNEO_BOTON")]
    [InlineData("CERDO", "CERDO_ANTES_TX", "CERDO_DESPUES_TX")]
    [InlineData("OFERTA_TIEMPO", "SALE_ANTES_TX", "SALE_AHORA_TX")]
    [InlineData("WELCOME", "WELCOME_MONEDAS_TX")]
    public void Every_coin_amount_on_a_popup_has_the_coin_before_it_once(string popup, params string[] labels)
    {
        var g = new HeadlessGame(theme: 1);
        // The stored amounts must be in place before CARGAR_CONTENIDO, which fills the labels
        // without the popup being shown.
        g.Prefs.SetLong(StoreKeys.REGALO, 2500);
        g.Prefs.SetInt(StoreKeys.TORNEOWINNER_PREMIO, 40000);
        g.Carteles.CARGAR_CONTENIDO(popup);
        foreach (var name in labels)
        {
            var text = ((Label)Find(g, name)).Text;
            Assert.StartsWith(Label.CoinTag, text);
            // StartsWith alone would accept a tag added twice, so the tag is also counted; Escape
            // makes the pattern match it literally.
            Assert.Single(System.Text.RegularExpressions.Regex.Matches(text, System.Text.RegularExpressions.Regex.Escape(Label.CoinTag)));
            Assert.Matches(@"\d", text);
        }
    }

    [Fact]
    public void The_calendar_marks_today_in_the_theme_colours()
    {
        var g = new HeadlessGame(theme: 1);
        g.Carteles.CARGAR_CONTENIDO("DIARY");
        var look = PopupKit.PopupLook.For(1);
        // A day may wear either of two inset colours of theme 1, and its name is the failure
        // message.
        Assert.All(g.Carteles.CALENDARIO, d => Assert.True(Same(d.Color, look.Inset) || Same(d.Color, look.InsetLit), d.Name));
    }
}

public class RatePromptTests
{
    [Fact]
    public void The_rating_prompt_shows_five_drawn_stars_that_twinkle_while_it_is_open()
    {
        var f = new PopupFixture();
        var rate = f.Panel("RATE");
        var stars = rate.Descendants().OfType<Image>().Where(i => i.Picture == "star").ToList();
        Assert.Equal(RateStars, stars.Count);
        Assert.DoesNotContain(rate.Descendants().OfType<Label>(), l => l.Text.Contains('*'));

        f.Carteles.MOSTRAR("RATE");
        // Forty samples 0.05 s apart cover two seconds. Sizes are rounded to three decimals and
        // kept in a set, so its count is the number of distinct sizes seen: stars that stand still
        // would leave one.
        var scales = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            f.S.RunFor(0.05);
            foreach (var s in stars) scales.Add(MathF.Round(s.Scale.X, 3));
        }
        Assert.True(f.IsOpen("RATE"));
        Assert.True(scales.Count > 5, "the stars stood still");
        Assert.All(scales, s => Assert.InRange(s, 1f, 1.15f));

        f.Click("RATE_LATER");
        f.S.RunFor(1);
        // Closing must put the scale back to exactly 1, or a star stopped in mid-twinkle would
        // keep its odd size.
        Assert.All(stars, s => Assert.Equal(1f, s.Scale.X));
    }

    /// <summary>
    /// Taken from the manager's own constant, so the expected count follows it.
    /// </summary>
    private const int RateStars = Orovane.Game.Popups.CS_CARTELES.RateStars;
}
