/*
 * Assembles the loading screen as a node tree from the theme's palette and table row, and hangs
 * the progress bar owned by the passed-in loading object in it, so that object keeps a reference
 * to the bar on screen.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Scene;

/// <summary>The loading screen: the theme's backdrop, its name and a progress bar.</summary>
public static class LoadingScene
{
    public static Node Build(int theme, CS_LOADING loading)
    {
        // Must come before the lookups below, which index by theme unchecked; an invalid number
        // shows theme 0 instead of failing.
        theme = ThemeTable.IsValid(theme) ? theme : 0;
        var root = Canvas.NewRoot("LOADING_SCENE");
        root.Add(new Image("FONDO", "cabinet_background")
        {
            Size = new Vec2(Canvas.Width, Canvas.Height),
            Color = ThemePalette.BackgroundTop[theme],
            GradientBottom = ThemePalette.BackgroundBottom[theme],
        });
        root.Add(new Label("TITLE", ThemeTable.Rows[theme].Name.ToUpperInvariant())
        {
            Position = Canvas.At(360, 520),
            Size = new Vec2(640, 110),
            FontSize = 92,
            Color = ThemePalette.Frame[theme],
            OutlineColor = ThemePalette.BackgroundBottom[theme],
            OutlineWidth = 4,
        });
        root.Add(new Label("SUBTITLE", "SLOTS")
        {
            Position = Canvas.At(360, 610),
            Size = new Vec2(400, 60),
            FontSize = 44,
            Color = ThemePalette.Accent[theme],
        });
        root.Add(new Image("BAR_BACK", "")
        {
            Position = Canvas.At(360, 900),
            Size = new Vec2(520, 36),
            CornerRadius = 18,
            Color = new Rgba(0, 0, 0, 0.55f),
        });
        // The bar already exists on the loading object; it is only styled and placed here, and how
        // full it is stays untouched.
        var bar = loading.BAR;
        bar.Position = Canvas.At(360, 900);
        // Smaller than the 520 by 36 trough at the same position, leaving a rim of 6 at each end
        // and 5 above and below.
        bar.Size = new Vec2(508, 26);
        bar.CornerRadius = 13;
        bar.Color = ThemePalette.Accent[theme];
        bar.Fill = FillMethod.Horizontal;
        // Added after BAR_BACK so that it draws over the trough.
        root.Add(bar);
        root.Add(new Label("LOADING", "LOADING...")
        {
            Position = Canvas.At(360, 960),
            Size = new Vec2(400, 40),
            FontSize = 30,
            Color = ThemePalette.LightText[theme],
        });
        return root;
    }
}
