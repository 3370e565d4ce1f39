/*
 * Builds a still screen of a themed background, a title, the wrapped message and a quit hint, and
 * returns its root. It reads no input itself, so the caller has to act on the key that the hint
 * promises.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.App;

/// <summary>The screen shown instead of the game when the player store cannot be used: what happened, in plain words, and how to leave.</summary>
public static class StoreErrorScene
{
    public const string QuitHint = "PRESS ANY KEY TO QUIT";

    public static Node Build(int theme, string message)
    {
        // Checked first, because each palette lookup below uses it as an index.
        theme = ThemeTable.IsValid(theme) ? theme : 0;
        // The limit of 30 has to suit the MESSAGE label's font size of 34 and width of 660; change
        // them together.
        var lines = TextWrap.Wrap(message, 30);
        var root = Canvas.NewRoot("STORE_ERROR_SCENE");
        // Added without a position, unlike the labels, which are placed through Canvas.At.
        root.Add(new Image("FONDO", "cabinet_background")
        {
            Size = new Vec2(Canvas.Width, Canvas.Height),
            Color = ThemePalette.BackgroundTop[theme],
            GradientBottom = ThemePalette.BackgroundBottom[theme],
        });
        root.Add(new Label("TITLE", "SAVED GAME\nNOT OPENED")
        {
            Position = Canvas.At(360, 330),
            Size = new Vec2(640, 180),
            FontSize = 64,
            Color = ThemePalette.Frame[theme],
            OutlineColor = ThemePalette.BackgroundBottom[theme],
            OutlineWidth = 4,
        });
        root.Add(new Label("MESSAGE", lines)
        {
            Position = Canvas.At(360, 680),
            Size = new Vec2(660, 520),
            FontSize = 34,
            Color = ThemePalette.LightText[theme],
        });
        root.Add(new Label("QUIT", QuitHint)
        {
            Position = Canvas.At(360, 1080),
            Size = new Vec2(560, 50),
            FontSize = 36,
            Color = ThemePalette.Accent[theme],
        });
        return root;
    }
}
