using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Scene;

/// <summary>
/// The game scene's tree ("GUIA_RETRATO"): the cabinet of the theme with its name and the balance.
/// The system's objects own their nodes; this places them on the canvas.
/// </summary>
public sealed class GameScene
{
    public Node Root { get; }
    public Label TX_BALANCE { get; }
    public Label Title { get; }

    private GameScene(Node root, Label balance, Label title)
    {
        Root = root;
        TX_BALANCE = balance;
        Title = title;
    }

    public static GameScene Build(CS_MASTER master)
    {
        int theme = ThemeTable.IsValid(master.ID_APP) ? master.ID_APP : 0;
        var root = Canvas.NewRoot(CS_LOADING.GameSceneName);

        root.Add(new Image("FONDO", "cabinet_background")
        {
            Size = new Vec2(Canvas.Width, Canvas.Height),
            Color = ThemePalette.BackgroundTop[theme],
            GradientBottom = ThemePalette.BackgroundBottom[theme],
        });
        root.Add(master.pompas);
        master.pompas.Position = Canvas.At(360, 640);
        master.pompas.Size = new Vec2(Canvas.Width, Canvas.Height);

        // Top bar: level area on the left, balance in the middle.
        var top = root.Add(new Image("TOP_BAR", "panel")
        {
            Position = Canvas.At(360, 60),
            Size = new Vec2(700, 96),
            CornerRadius = 24,
            Color = ThemePalette.Panel[theme],
            Material = master.mother_osucro,
        });
        var balanceBox = top.Add(new Image("BALANCE_BOX", "panel")
        {
            Position = new Vec2(40, 0),
            Size = new Vec2(360, 64),
            CornerRadius = 32,
            Color = new Rgba(0, 0, 0, 0.55f),
        });
        var balance = balanceBox.Add(new Label("TX_BALANCE", Label.CoinTag + " 0")
        {
            Size = new Vec2(330, 56),
            FontSize = 40,
            Color = ThemePalette.LightText[theme],
        });
        master.TEXTO.Add(balance);

        // The cabinet: frame, title plate and the reel window.
        var cabinet = root.Add(new Image("GO_MAQUINA", "cabinet_frame")
        {
            Position = Canvas.At(360, 600),
            Size = new Vec2(680, 820),
            CornerRadius = 40,
            Color = ThemePalette.Frame[theme],
            GradientBottom = ThemePalette.Panel[theme],
        });
        var title = cabinet.Add(new Label("NAME_APP", ThemeTable.Rows[theme].Name.ToUpperInvariant())
        {
            Position = new Vec2(0, -340),
            Size = new Vec2(600, 90),
            FontSize = 76,
            Color = ThemePalette.LightText[theme],
            OutlineColor = ThemePalette.BackgroundBottom[theme],
            OutlineWidth = 4,
        });
        master.TEXTO_LIBERTA.Add(title);
        cabinet.Add(new Image("REEL_WINDOW", "reel_window")
        {
            Position = new Vec2(0, 20),
            Size = new Vec2(600, 560),
            CornerRadius = 24,
            Color = new Rgba(0.97f, 0.95f, 0.9f),
            GradientBottom = new Rgba(0.8f, 0.76f, 0.7f),
        });

        // Bottom bar: where the bet and spin controls go.
        root.Add(new Image("BOTTOM_BAR", "panel")
        {
            Position = Canvas.At(360, 1160),
            Size = new Vec2(700, 200),
            CornerRadius = 30,
            Color = ThemePalette.Panel[theme],
            Material = master.mother_osucro,
        });

        return new GameScene(root, balance, title);
    }
}
