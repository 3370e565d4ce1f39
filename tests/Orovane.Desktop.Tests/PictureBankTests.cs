using Orovane.Desktop.App;
using Orovane.Desktop.Rendering;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.GameServer.Social;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Tests;

/// <summary>
/// Downloaded pictures drawn by the real renderer in a real (hidden) window, and the window's capture
/// of a finished frame.
/// </summary>
[Collection(GameProcesses.Name)]
public class PictureBankTests(ArtWindow window) : IClassFixture<ArtWindow>
{
    /// <summary>A PNG of a square, red on its left half and blue on its right (or all one colour).</summary>
    private static byte[] TwoColours(int side, (byte R, byte G, byte B) left, (byte R, byte G, byte B) right)
    {
        var rgba = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var c = x < side / 2 ? left : right;
                int i = (y * side + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, 255);
            }
        return MemberPictures.Encode(rgba, side, side);
    }

    private static readonly (byte, byte, byte) Red = (230, 20, 30), Blue = (20, 40, 220), Green = (30, 200, 60);

    private static void Near(Color got, (byte R, byte G, byte B) want, byte alpha = 255)
    {
        Assert.True(Math.Abs(got.R - want.R) <= 6 && Math.Abs(got.G - want.G) <= 6 && Math.Abs(got.B - want.B) <= 6 && Math.Abs(got.A - alpha) <= 6,
            $"got {got.R},{got.G},{got.B},{got.A}; wanted {want.R},{want.G},{want.B},{alpha}");
    }

    private static (byte, byte, byte) Half((byte R, byte G, byte B) c) => ((byte)(c.R / 2), (byte)(c.G / 2), (byte)(c.B / 2));

    private static Color At(Raylib_cs.Image img, float dx, float dy) =>
        Raylib.GetImageColor(img, (int)(ArtRig.Side / 2f + dx), (int)(ArtRig.Side / 2f + dy));

    [NeedsDisplayFact]
    public void A_picture_in_the_bank_draws_its_colours_in_the_image_and_its_corner_radius_rounds_it()
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(0);
        using var bank = new DesktopPictureBank(rig.Renderer.Context.Painters, rig.Log);
        string id = bank.Add("member/42", TwoColours(64, Red, Blue));
        Assert.Equal("net/member/42", id);
        Assert.Equal(0, bank.Loaded); // decoded only when first drawn

        var square = new Image("A", id) { Size = new Vec2(200, 200) };
        var img = rig.Paint(square);
        Near(At(img, -60, 0), Red);
        Near(At(img, 60, 0), Blue);
        Near(At(img, -95, -95), Red); // a plain image fills its corners
        Near(At(img, 0, 120), (0, 0, 0), 0); // and nothing beyond its rectangle
        Raylib.UnloadImage(img);
        Assert.Equal(1, bank.Loaded);

        // A round frame: half the side as radius makes a circle; the tint's alpha shows it half through
        // (over the clear target the canvas's blending leaves colour times alpha).
        var round = new Image("B", id) { Size = new Vec2(200, 200), CornerRadius = 100, Color = Rgba.White.WithAlpha(0.5f) };
        img = rig.Paint(round);
        Near(At(img, -60, 0), Half(Red), 128);
        Near(At(img, 60, 30), Half(Blue), 128);
        Near(At(img, -90, -90), (0, 0, 0), 0); // outside the circle
        Near(At(img, 90, 90), (0, 0, 0), 0);
        Raylib.UnloadImage(img);

        // A wide image shows the square picture cropped, not stretched: its middle, red and blue halves kept.
        var wide = new Image("C", id) { Size = new Vec2(300, 100) };
        img = rig.Paint(wide);
        Near(At(img, -140, 0), Red);
        Near(At(img, 140, 0), Blue);
        Raylib.UnloadImage(img);

        // Small in a row, round, after other art: drawn from a smaller texture, still its colours, and the ground round it.
        var big = bank.Add("member/43", TwoColours(256, Red, Blue));
        var ground = new Image("G", "plain") { Size = new Vec2(100, 100), Color = Rgba.Hex("140a20") };
        img = rig.Paint(ground, new Image("D", big) { Size = new Vec2(58, 58), CornerRadius = 29 });
        Near(At(img, -15, 5), Red);
        Near(At(img, 15, -5), Blue);
        Near(At(img, -27, -27), (0x14, 0x0a, 0x20));
        Raylib.UnloadImage(img);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [NeedsDisplayFact]
    public void A_picture_added_again_under_its_name_replaces_the_old_one_and_the_bank_frees_its_textures()
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(0);
        var bank = new DesktopPictureBank(rig.Renderer.Context.Painters, rig.Log);
        string id = bank.Add("me", TwoColours(32, Red, Red));
        var node = new Image("A", id) { Size = new Vec2(120, 120) };
        Raylib.UnloadImage(rig.Paint(node));
        Assert.Equal(id, bank.Add("me", TwoColours(32, Green, Green)));
        Assert.Equal(0, bank.Loaded); // the old texture is gone; the new one waits to be drawn

        var img = rig.Paint(node);
        Near(At(img, 0, 0), Green);
        Raylib.UnloadImage(img);
        Assert.Equal((1, 1), (bank.Count, bank.Loaded));
        bank.Dispose();
        Assert.Equal(0, bank.Loaded);
    }

    [NeedsDisplayFact]
    public void Bytes_that_are_no_picture_draw_nothing_and_are_logged_once()
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(0);
        using var bank = new DesktopPictureBank(rig.Renderer.Context.Painters, rig.Log);
        var broken = TwoColours(32, Red, Blue)[..60]; // a PNG cut short
        var nodes = new Node[]
        {
            new Image("A", bank.Add("cut", broken)) { Size = new Vec2(160, 160) },
            new Image("B", bank.Add("text", "<html>not found</html>"u8.ToArray())) { Size = new Vec2(160, 160), CornerRadius = 80 },
            new Image("C", bank.Add("empty", [])) { Size = new Vec2(160, 160) },
        };
        for (int frame = 0; frame < 3; frame++)
        {
            var img = rig.Paint(nodes);
            Near(At(img, 0, 0), (0, 0, 0), 0);
            Near(At(img, 70, 70), (0, 0, 0), 0);
            Raylib.UnloadImage(img);
        }

        var warnings = rig.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.StartsWith("PICTURE net/cut (60 bytes) IS NOT A PNG THAT DECODES", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("PICTURE net/empty (0 bytes)", StringComparison.Ordinal));
        Assert.Equal(0, bank.Loaded);
    }

    [NeedsDisplayFact]
    public void A_capture_is_the_finished_frame_as_an_RGB_PNG_handed_over_after_it()
    {
        Assert.True(window.Ready);
        var log = new LevelLog();
        var capture = new WindowCapture(log);
        byte[]? got = null;
        int calls = 0;
        capture.CaptureAfterFrame(png => { got = png; calls++; });
        capture.CaptureAfterFrame(_ => throw new InvalidOperationException("the asker's own fault"));

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(200, 40, 90, 255));
        Rlgl.DrawRenderBatchActive();
        var asked = capture.TakeAsked();
        Assert.NotNull(asked);
        var png = WindowCapture.Read(log);
        Raylib.EndDrawing();
        Assert.Equal(0, calls); // nothing runs inside the drawing
        capture.Deliver(asked, png);

        Assert.Equal(1, calls);
        Assert.NotNull(got);
        Assert.Equal(2, got[25]); // IHDR colour type: RGB, no alpha
        var img = Raylib.LoadImageFromMemory(".png", got);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8, img.Format);
            Assert.Equal((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), (img.Width, img.Height));
            Near(Raylib.GetImageColor(img, img.Width / 2, img.Height / 2), (200, 40, 90));
        }
        finally { Raylib.UnloadImage(img); }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("the asker's own fault", StringComparison.Ordinal));
        Assert.Null(capture.TakeAsked()); // each capture is taken once
    }
}
