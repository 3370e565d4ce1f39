using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Core;

/// <summary>
/// The look every popup shares: the plate with its shadow, the gold title band and the red X, the
/// texts and the round action buttons. The popup manager and the subsystems that build their own
/// popups (the shop) build them from these, so all popups read as one family.
/// </summary>
public static class PopupKit
{
    public static readonly Rgba Gold = Rgba.Hex("FFD95A");
    public static readonly Rgba Cream = Rgba.Hex("FFF4DA");
    public static readonly Rgba Plum = Rgba.Hex("2A0F3F");
    public static readonly Rgba Violet = Rgba.Hex("5B2A86");
    public static readonly Rgba BandTop = Gold, BandBottom = Rgba.Hex("D9891C");

    /// <summary>The frame's colour before a theme recolours it.</summary>
    public static readonly Rgba FrameGold = Rgba.Hex("F2B640");

    /// <summary>A lavender for secondary texts (an old price, a small heading).</summary>
    public static readonly Rgba Muted = Rgba.Hex("C9B6DE");

    /// <summary>
    /// The kit's colours as roles: every popup is built in these, and <see cref="Restyle"/> gives the
    /// same roles a theme's colours.
    /// </summary>
    public readonly record struct PopupLook(Rgba Plate, Rgba Deep, Rgba Band, Rgba BandBottom, Rgba Frame, Rgba Inset, Rgba InsetLit, Rgba Muted)
    {
        /// <summary>The colours the popups are built in.</summary>
        public static readonly PopupLook Built = new(Violet, Plum, BandTop, PopupKit.BandBottom, FrameGold, Rgba.Hex("3C1A5C"), Rgba.Hex("7A3BB0"), PopupKit.Muted);

        /// <summary>A theme's look; an unknown theme keeps the built one.</summary>
        public static PopupLook For(int theme) => theme < 0 || theme >= ThemePalette.PopupPlate.Length ? Built : new(
            ThemePalette.PopupPlate[theme], ThemePalette.PopupDeep[theme], ThemePalette.PopupBand[theme], ThemePalette.PopupBandBottom[theme],
            ThemePalette.Frame[theme], ThemePalette.PopupInset[theme], ThemePalette.PopupInsetLit[theme], ThemePalette.PopupMuted[theme]);
    }

    /// <summary>
    /// Gives every node under <paramref name="root"/> built in one of the kit's role colours that role's
    /// colour in <paramref name="look"/>, keeping each node's own alpha: plates, insets, outlines, the
    /// title bands and frames. Gold texts and the buttons' own pictures stay as they are.
    /// </summary>
    public static void Restyle(Node root, PopupLook look)
    {
        var from = PopupLook.Built;
        Rgba Map(Rgba c)
        {
            if (Same(c, from.Plate)) return look.Plate.WithAlpha(c.A);
            if (Same(c, from.Deep)) return look.Deep.WithAlpha(c.A);
            if (Same(c, from.Inset)) return look.Inset.WithAlpha(c.A);
            if (Same(c, from.InsetLit)) return look.InsetLit.WithAlpha(c.A);
            if (Same(c, from.Muted)) return look.Muted.WithAlpha(c.A);
            return c;
        }
        foreach (var n in Walk(root))
        {
            bool band = n.Name.EndsWith("_TITULO", StringComparison.Ordinal), frame = n.Name.EndsWith("_MARCO", StringComparison.Ordinal);
            if (band && Same(n.Color, from.Band)) n.Color = look.Band.WithAlpha(n.Color.A);
            else if (frame && Same(n.Color, from.Frame)) n.Color = look.Frame.WithAlpha(n.Color.A);
            else n.Color = Map(n.Color);
            if (n is Image img && img.GradientBottom is { } gb)
                img.GradientBottom = band && Same(gb, from.BandBottom) ? look.BandBottom.WithAlpha(gb.A) : Map(gb);
            if (n is Label l) l.OutlineColor = Map(l.OutlineColor);
        }
    }

    private static bool Same(Rgba a, Rgba b) =>
        MathF.Abs(a.R - b.R) < 0.002f && MathF.Abs(a.G - b.G) < 0.002f && MathF.Abs(a.B - b.B) < 0.002f;

    private static IEnumerable<Node> Walk(Node n)
    {
        yield return n;
        foreach (var c in n.Children)
            foreach (var d in Walk(c)) yield return d;
    }

    /// <summary>A coin amount as a popup shows it: the coin icon before it (once, if the text has it already).</summary>
    public static string Coins(string amount) => amount.StartsWith(Label.CoinTag, StringComparison.Ordinal) ? amount : Label.CoinTag + amount;

    /// <summary>A popup panel: plate, title band and an X that runs <paramref name="close"/>.</summary>
    public static Node Panel(string name, float width, float height, string title, Action close)
    {
        var panel = new Node(name) { Size = new Vec2(width, height) };
        panel.Add(new Image(name + "_SOMBRA", "") { Position = new Vec2(0, 12), Size = new Vec2(width + 10, height + 10), CornerRadius = 46, Color = Rgba.Black.WithAlpha(0.45f) });
        panel.Add(new Image(name + "_PLACA", "panel") { Size = new Vec2(width, height), CornerRadius = 40, Color = Violet, GradientBottom = Plum });
        panel.Add(new Image(name + "_MARCO", "popup_frame") { Size = new Vec2(width, height), CornerRadius = 40, Color = FrameGold });
        var band = panel.Add(new Image(name + "_TITULO", "") { Position = new Vec2(0, -height / 2 + 70), Size = new Vec2(width - 60, 100), CornerRadius = 30, Color = BandTop, GradientBottom = BandBottom });
        band.Add(Text(name + "_TITULO_TX", title, Vec2.Zero, width - 140, 84, 58, Rgba.White, outline: Plum));
        var x = panel.Add(new Button(name + "_CERRAR", "button_red") { Position = new Vec2(width / 2 - 36, -height / 2 + 36), Size = new Vec2(76, 76), CornerRadius = 38 });
        x.Add(Text(name + "_CERRAR_X", "X", Vec2.Zero, 60, 60, 44, Rgba.White));
        x.Click += close;
        return panel;
    }

    public static Label Text(string name, string text, Vec2 at, float width, float height, float size, Rgba? color = null,
        TextAlign align = TextAlign.Center, Rgba? outline = null) =>
        new(name, text)
        {
            Position = at,
            Size = new Vec2(width, height),
            FontSize = size,
            Color = color ?? Cream,
            Align = align,
            OutlineColor = outline ?? Rgba.Black,
            OutlineWidth = outline is null ? 0 : 4,
        };

    /// <summary>A round button with its caption; <paramref name="button"/> lets a caller supply a subclass (a purchase button).</summary>
    public static T ActionButton<T>(T button, string caption, Vec2 at, Action<T> onClick, float width = 360, float height = 96) where T : Button
    {
        button.Position = at;
        button.Size = new Vec2(width, height);
        button.CornerRadius = height / 2;
        button.Add(Text(button.Name + "_TX", caption, Vec2.Zero, width - 40, height - 20, height * 0.45f, Rgba.White, outline: Rgba.Black.WithAlpha(0.5f)));
        button.Click += () => onClick(button);
        return button;
    }

    public static Button ActionButton(string name, string caption, Vec2 at, string picture, Action<Button> onClick,
        float width = 360, float height = 96) =>
        ActionButton(new Button(name, picture), caption, at, onClick, width, height);

    /// <summary>The caption label of a button made by <see cref="ActionButton{T}"/>.</summary>
    public static Label Caption(Button button) => (Label)button.Find(button.Name + "_TX")!;
}
