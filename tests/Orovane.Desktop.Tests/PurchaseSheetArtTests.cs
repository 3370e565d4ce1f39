/*
 * Paints the game twice into an off-screen texture, before and after a purchase is asked for, and
 * judges the sheet by sampling pixels of both pictures. The game runs on a manual clock, so the
 * scheduler moves the sheet's slide forward without real waiting. Raylib needs its window first:
 * the fonts, glow, pictures and render texture are created after InitWindow and released before
 * CloseWindow.
 */
using Orovane.Desktop.Rendering;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The local store's sheet over the game, painted by the real renderer in a real (hidden) window: a
/// light card at the bottom with a blue Buy button, the game above it dimmed.
/// </summary>
[Collection(GameProcesses.Name)]
public class PurchaseSheetArtTests
{
    private sealed class Log : ILog
    {
        public readonly List<(LogLevel Level, string Line)> Lines = new();
        public LogLevel MinimumLevel => LogLevel.Debug;
        public void Write(LogLevel level, string line) => Lines.Add((level, line));
    }

    /// <summary>
    /// Canvas coordinates are cut to whole pixels and need no scaling, because the render target
    /// has the canvas's own size.
    /// </summary>
    private static Color At(Raylib_cs.Image img, float x, float y) => Raylib.GetImageColor(img, (int)x, (int)y);

    /// <summary>
    /// Weighted roughly as the eye sees it: full green gives about 150, full blue only about 28.
    /// </summary>
    private static float Brightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [NeedsDisplayFact]
    public void The_sheet_is_a_light_card_with_a_blue_buy_button_over_the_dimmed_game()
    {
        var log = new Log();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(160, 160, "purchase sheet test");
        Assert.True(Raylib.IsWindowReady());
        var fonts = new FontLibrary(log);
        var pictures = new PictureCache();
        var glow = new GlowSprite();
        var target = Raylib.LoadRenderTexture((int)Canvas.Width, (int)Canvas.Height);
        try
        {
            fonts.Load();
            glow.Load();
            var render = new RenderContext(log, StandardArt.Painters(log), fonts, pictures, glow) { Time = 1f };
            // The context takes the cache in its constructor and the cache needs the context, so
            // this second half of the link is set afterwards.
            pictures.Context = render;
            var renderer = new Renderer(render, StandardArt.Drawers());

            var clock = new ManualClock();
            var ctx = GameContext.Headless(clock: clock, log: new MemoryLog(), seed: 1);
            var store = new LocalPurchaseService(ctx.Prefs, ctx.Scheduler, ctx.Log);
            var game = GameRoot.Create(ctx, 0, new GameServices { Purchases = store });
            game.Purchases.Sell(new ProductDefinition("tamrin4_roulette_x10", ProductKind.Consumable, "Wheel x10 cursor"), _ => { });
            game.Start();

            Raylib_cs.Image Paint()
            {
                renderer.Prepare(game.Canvas);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Black);
                renderer.Draw(game.Canvas);
                Raylib.EndTextureMode();
                var img = Raylib.LoadImageFromTexture(target.Texture);
                // A render texture is read back bottom row first; the flip makes y grow downwards,
                // as the sampling below expects.
                Raylib.ImageFlipVertical(ref img);
                return img;
            }

            var before = Paint();
            game.Purchases.Buy("tamrin4_roulette_x10");
            // Runs 0.4 s of game time, 0.1 s past the slide, so that the second picture shows the
            // sheet at rest.
            ctx.Scheduler.RunFor(PurchaseSheetSlide + 0.1);
            var after = Paint();
            var shot = Environment.GetEnvironmentVariable("OROVANE_SHEET_PNG");
            if (!string.IsNullOrEmpty(shot)) Raylib.ExportImage(after, shot);

            var card = store.Sheet.Find<Image>("STORE_CARD")!;
            var buy = store.BuyButton;
            // Turns an offset from a node's centre into canvas coordinates, so -Size.Y / 2 + 130
            // is 130 units below the top edge.
            Vec2 Canvas(Node n, float dx = 0, float dy = 0) => n.ToWorld(new Vec2(dx, dy));

            // The card: light grey, near-neutral, between the header and the note where no text sits.
            var grey = At(after, 40, Canvas(card, 0, -card.Size.Y / 2 + 130).Y);
            Assert.True(grey.R > 210 && grey.G > 210 && grey.B > 210 && Math.Abs(grey.R - grey.B) < 20, $"card {grey.R},{grey.G},{grey.B}");
            // The Buy button: blue, away from its label.
            var blue = At(after, Canvas(buy, -buy.Size.X / 2 + 30).X, Canvas(buy).Y);
            Assert.True(blue.B > 200 && blue.B > blue.R + 120, $"buy {blue.R},{blue.G},{blue.B}");
            // Above the card the game still shows, darker.
            float lit = 0, dim = 0;
            // Samples 11 rows by 8 columns, 88 points, at the same places in both pictures.
            for (int y = 120; y < 560; y += 40)
                for (int x = 60; x < 700; x += 80)
                {
                    lit += Brightness(At(before, x, y));
                    dim += Brightness(At(after, x, y));
                }
            // An undimmed game breaks the 70% bound, and a game hidden by an opaque cover breaks
            // the 20% one.
            Assert.True(dim < lit * 0.7f && dim > lit * 0.2f, $"game {lit:0} dimmed to {dim:0}");
            Raylib.UnloadImage(before);
            Raylib.UnloadImage(after);
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning); // the renderer knew every picture and font
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            pictures.Dispose();
            glow.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private const double PurchaseSheetSlide = 0.3;
}
