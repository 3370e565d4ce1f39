using Orovane.Desktop.Cabinet;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The shop's art, painted by the real renderer into a real (hidden) window's render target: every
/// picture draws inside its place and fills it, the six packs grow from tier to tier, and the offer
/// of the day wears each multiplier's own colours.
/// </summary>
[Collection(GameProcesses.Name)]
public class ShopArtTests(ArtWindow window) : IClassFixture<ArtWindow>
{
    private const int Side = ArtRig.Side;

    internal static readonly (string Picture, float W, float H)[] Pictures =
    [
        ("icon_shop", 56, 56), ("icon_piggy", 56, 56), ("piggy", 320, 260),
        .. Enumerable.Range(1, CoinPackPainter.Tiers).Select(t => (CoinPackPainter.PictureOf(t), 120f, 100f)),
        .. Enumerable.Range(1, OfferTodayPainter.Multipliers).Select(m => (OfferTodayPainter.PictureOf(m), 520f, 300f)),
        ("sale_clock", 120, 120), ("ribbon", 220, 56), ("coupon", 240, 90), ("loading_spinner", 120, 120),
        ("shop_card", 600, 120), ("shop_card_best", 600, 120),
    ];

    private void InWindow(Action<ArtRig> body)
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(0.37f);
        body(rig);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    private static Image Picture(string picture, float w, float h) => new("I", picture) { Size = new Vec2(w, h) };

    /// <summary>The picture on a dark opaque ground, its place's pixels as RGB (the glows that add light show too).</summary>
    private static float[] Pixels(ArtRig rig, string picture, float w, float h)
    {
        var img = rig.Paint(new Image("G", "plain") { Size = new Vec2(w, h), Color = Rgba.Hex("140a20") }, Picture(picture, w, h));
        int x0 = (int)(Side / 2f - w / 2), y0 = (int)(Side / 2f - h / 2);
        var px = new float[(int)w * (int)h * 3];
        int i = 0;
        for (int y = 0; y < (int)h; y++)
            for (int x = 0; x < (int)w; x++)
            {
                var c = Raylib.GetImageColor(img, x0 + x, y0 + y);
                px[i++] = c.R; px[i++] = c.G; px[i++] = c.B;
            }
        Raylib.UnloadImage(img);
        return px;
    }

    private static float MeanDifference(float[] a, float[] b) => a.Zip(b, (x, y) => MathF.Abs(x - y)).Average();

    [NeedsDisplayFact]
    public void Every_shop_picture_paints_inside_its_place_and_fills_it()
    {
        InWindow(rig =>
        {
            var bad = new List<string>();
            foreach (var (picture, w, h) in Pictures)
            {
                Assert.True(rig.Renderer.Context.Painters.Has(picture), picture);
                var img = rig.Paint(Picture(picture, w, h));
                var drawn = Raylib.GetImageAlphaBorder(img, 0.05f);
                Raylib.UnloadImage(img);
                float left = Side / 2f - w / 2, top = Side / 2f - h / 2;
                if (drawn.Width < w * 0.5f || drawn.Height < h * 0.5f) bad.Add($"{picture} drew only {drawn.Width}x{drawn.Height}");
                if (drawn.X < left - 1 || drawn.Y < top - 1 || drawn.X + drawn.Width > left + w + 1 || drawn.Y + drawn.Height > top + h + 1)
                    bad.Add($"{picture} spilled to {drawn.X - left},{drawn.Y - top} {drawn.Width}x{drawn.Height} in {w}x{h}");
            }
            Assert.Empty(bad);
        });
    }

    /// <summary>How much of its place a picture covers (pixels more than half opaque).</summary>
    private static int Covered(ArtRig rig, string picture, float w, float h)
    {
        var img = rig.Paint(Picture(picture, w, h));
        int n = 0;
        for (int y = (int)(Side / 2f - h / 2); y < Side / 2f + h / 2; y++)
            for (int x = (int)(Side / 2f - w / 2); x < Side / 2f + w / 2; x++)
                if (Raylib.GetImageColor(img, x, y).A > 128) n++;
        Raylib.UnloadImage(img);
        return n;
    }

    [NeedsDisplayFact]
    public void The_six_packs_differ_and_each_is_bigger_than_the_one_before()
    {
        InWindow(rig =>
        {
            var packs = Enumerable.Range(1, CoinPackPainter.Tiers).Select(CoinPackPainter.PictureOf).ToArray();
            var pixels = packs.Select(p => Pixels(rig, p, 120, 100)).ToArray();
            for (int a = 0; a < packs.Length; a++)
                for (int b = a + 1; b < packs.Length; b++)
                    Assert.True(MeanDifference(pixels[a], pixels[b]) > 12, $"{packs[a]} and {packs[b]} look alike");
            var covered = packs.Select(p => Covered(rig, p, 120, 100)).ToArray();
            for (int t = 1; t < packs.Length; t++)
                Assert.True(covered[t] > covered[t - 1] * 1.08f, $"{packs[t]} covers {covered[t]} px, {packs[t - 1]} {covered[t - 1]} (all: {string.Join(", ", covered)})");
        });
    }

    [NeedsDisplayFact]
    public void The_offers_of_the_day_differ_and_wear_their_multipliers_colours()
    {
        InWindow(rig =>
        {
            var today = Enumerable.Range(1, OfferTodayPainter.Multipliers).Select(OfferTodayPainter.PictureOf).ToArray();
            var pixels = today.Select(p => Pixels(rig, p, 520, 300)).ToArray();
            for (int a = 0; a < today.Length; a++)
                for (int b = a + 1; b < today.Length; b++)
                    Assert.True(MeanDifference(pixels[a], pixels[b]) > 10, $"{today[a]} and {today[b]} look alike");
            // The mean colour of each picture: 2 green, 3 blue, 4 purple (red and blue over green), 5 red.
            var mean = pixels.Select(px => (R: px.Where((_, i) => i % 3 == 0).Average(), G: px.Where((_, i) => i % 3 == 1).Average(), B: px.Where((_, i) => i % 3 == 2).Average())).ToArray();
            Assert.True(mean[1].G > mean[1].R && mean[1].G > mean[1].B, $"today_2 {mean[1]}");
            Assert.True(mean[2].B > mean[2].R && mean[2].B > mean[2].G, $"today_3 {mean[2]}");
            Assert.True(mean[3].R > mean[3].G && mean[3].B > mean[3].G, $"today_4 {mean[3]}");
            Assert.True(mean[4].R > mean[4].G * 1.3f && mean[4].R > mean[4].B * 1.3f, $"today_5 {mean[4]}");
        });
    }
}
