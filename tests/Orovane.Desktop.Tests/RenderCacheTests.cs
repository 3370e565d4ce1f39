using Orovane.Desktop.Rendering;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Tests;

/// <summary>
/// Labels and pictures drawn from the render cache look as they do drawn afresh: the real renderer
/// paints the same nodes into a hidden window's target both ways and the pictures are compared.
/// </summary>
[Collection(GameProcesses.Name)]
public class RenderCacheTests(ArtWindow window) : IClassFixture<ArtWindow>
{
    private const int Side = ArtRig.Side;

    private static Node[] Scene(float scale) =>
    [
        new Image("GROUND", "plain") { Size = new Vec2(Side, Side), Color = new Rgba(0.18f, 0.12f, 0.22f, 1) },
        Place(new Label("BIG", "AMBERGROVE") { FontSize = 64, Bold = true, Color = new Rgba(1f, 0.85f, 0.3f, 1), OutlineWidth = 7, OutlineColor = new Rgba(0.3f, 0.1f, 0, 1) }, 0, -300, scale),
        Place(new Label("SMALL", "DAILY BONUS") { FontSize = 26, Bold = true, OutlineWidth = 2.5f, OutlineColor = Rgba.Black }, 0, -210, scale),
        Place(new Label("COIN", "<sprite=0> 1,060,000") { FontSize = 30, Bold = true, OutlineWidth = 3, OutlineColor = new Rgba(0.1f, 0.05f, 0, 1) }, 0, -130, scale),
        Place(new Label("PLAIN", "NEXT LUCKY SEVENS IN 00:09:47") { FontSize = 20, Color = new Rgba(0.9f, 0.9f, 1, 1) }, 0.3f, -60.4f, scale),
        Place(new Label("LEFT", "Left aligned\nin two lines") { FontSize = 24, Align = TextAlign.Left, Size = new Vec2(360, 60), OutlineWidth = 1.5f, OutlineColor = Rgba.Black }, -0.6f, 20.75f, scale),
        Place(new Label("SHRUNK", "A LINE MUCH TOO LONG FOR ITS BOX") { FontSize = 40, ShrinkToFit = true, Size = new Vec2(300, 50), Bold = true, OutlineWidth = 4, OutlineColor = new Rgba(0, 0.2f, 0.4f, 1) }, 0, 110, scale),
        Place(new Image("CARD", "tourney_card") { Size = new Vec2(170, 110) }, -200, 260, scale),
        Place(new Image("AVATAR", "avatar_cpu") { Size = new Vec2(64, 64), Color = new Rgba(1, 1, 1, 0.6f) }, 40, 260, scale),
        Place(new Image("CUP", "icon_trophy") { Size = new Vec2(48, 48) }, 200, 260, scale),
    ];

    private static Node Place(Node n, float dx, float dy, float scale)
    {
        // The rig centres every node; the offset is carried by a child of a holder at the centre.
        var holder = new Node("AT") { Scale = new Vec2(scale, scale) };
        n.Position = new Vec2(dx, dy);
        holder.Add(n);
        return holder;
    }

    private static byte[] Pixels(Raylib_cs.Image img)
    {
        var bytes = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                int i = (y * Side + x) * 4;
                bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = c.A;
            }
        return bytes;
    }

    private static byte[] Paint(ArtRig rig, bool cached, float scale, int frames)
    {
        RenderCache.Enabled = cached;
        try
        {
            var ctx = rig.Renderer.Context;
            ctx.ToTarget = System.Numerics.Matrix3x2.Identity;
            ctx.TargetClip = new PixelRect(0, 0, Side, Side);
            Raylib_cs.Image img = default;
            for (int f = 0; f < frames; f++)
            {
                if (f > 0) Raylib.UnloadImage(img);
                img = rig.Paint(0, Scene(scale));
            }
            var px = Pixels(img);
            Raylib.UnloadImage(img);
            return px;
        }
        finally { RenderCache.Enabled = true; }
    }

    [NeedsDisplayTheory]
    [InlineData(1f)]
    [InlineData(0.75f)] // a window of 540x960 shows the canvas at three quarters
    public void Cached_labels_and_pictures_match_those_drawn_afresh(float scale)
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(1.37f);
        // Both ways a few frames, so the pictures are drawn from their textures in both.
        var fresh = Paint(rig, cached: false, scale, frames: RenderCache.SteadyFrames + 3);
        var cached = Paint(rig, cached: true, scale, frames: RenderCache.SteadyFrames + 3);
        Assert.True(rig.Renderer.Context.Cache.Count >= 6, $"only {rig.Renderer.Context.Cache.Count} labels were cached");

        long sum = 0;
        int far = 0, worst = 0;
        for (int i = 0; i < fresh.Length; i++)
        {
            int d = Math.Abs(fresh[i] - cached[i]);
            sum += d;
            worst = Math.Max(worst, d);
            if (d > 24) far++;
        }
        double mean = (double)sum / fresh.Length;
        // Edges may differ by the quarter pixel the texture is placed to and by rounding; nothing
        // more: no dark fringe, no shift, no missing outline.
        Assert.True(mean < 0.06 && far < 400, $"mean difference {mean:0.000} levels, {far} channels over 24 levels apart, worst {worst}");
    }

    [Fact]
    public void Straight_colour_undoes_premultiplying_and_bleeds_into_clear_pixels()
    {
        // Three pixels in a row: opaque red, half-covered green (premultiplied), clear.
        byte[] px = [200, 0, 0, 255, 0, 64, 0, 128, 0, 0, 0, 0];
        Assert.True(RenderCache.ToStraight(px, 3, 1));
        Assert.Equal(new byte[] { 200, 0, 0, 255 }, px[..4]);
        Assert.Equal(new byte[] { 0, 128, 0, 128 }, px[4..8]);
        // The clear pixel takes its painted neighbour's colour and stays clear.
        Assert.Equal(new byte[] { 0, 128, 0, 0 }, px[8..12]);

        // Light added with no cover (a glow) cannot be straight: the texture is left as it is.
        byte[] glow = [0, 0, 0, 255, 90, 60, 0, 0];
        Assert.False(RenderCache.ToStraight(glow, 2, 1));
        Assert.Equal(new byte[] { 0, 0, 0, 255, 90, 60, 0, 0 }, glow);
    }
}
