using System.Numerics;
using Orovane.Desktop.Rendering;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Tests;

/// <summary>Which nodes the renderer may skip as covered: on the real game scene and on small trees.</summary>
public class OcclusionTests
{
    private static readonly MemoryLog Log = new();
    private static readonly RenderContext Ctx = new(Log, StandardArt.Painters(Log), new FontLibrary(Log), new PictureCache(), new GlowSprite());
    private static readonly Renderer Drawers = new(Ctx, StandardArt.Drawers());

    private static Matrix3x2 Extra(Node n) => Drawers.DrawerFor(n.GetType())?.Extra(n) ?? Matrix3x2.Identity;

    private static bool Covered(Node n, float alpha = 1f)
    {
        var siblings = n.Parent!.Children;
        return Occlusion.IsCovered(siblings, siblings.ToList().IndexOf(n), alpha, Ctx, Extra);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_pay_table_is_skipped_only_while_the_machine_panel_hides_it(int theme)
    {
        var g = GameRoot.Create(GameContext.Headless(), theme);
        var info = g.Canvas.Find("INFO")!;
        var machine = g.MAQUINA.GO_MAQUINA;

        Assert.True(Covered(info));
        Assert.False(Covered(g.MAQUINA.GO_MAQUINA)); // the last child has nothing above it among its siblings

        machine.Position = new Vec2(0, 5); // a few pixels down it still hides the table (which is 10 px smaller all round)
        Assert.True(Covered(info));
        machine.Position = new Vec2(0, 12); // further, and the table's top edge shows
        Assert.False(Covered(info));
        machine.Position = new Vec2(0, 740);
        Assert.False(Covered(info));
        machine.Position = Vec2.Zero;

        machine.Color = machine.Color with { A = 0.98f }; // a see-through panel hides nothing
        Assert.False(Covered(info));
        machine.Color = machine.Color with { A = 1f };
        Assert.False(Covered(info, alpha: 0.5f));

        var frame = machine.Find<Image>("FRAME")!;
        frame.Color = frame.Color with { A = 0.9f };
        Assert.False(Covered(info));
        frame.Color = frame.Color with { A = 1f };
        frame.Visible = false;
        Assert.False(Covered(info));
        frame.Visible = true;

        // Anything that may reach out of the panel keeps the table drawn.
        var poke = info.Add(new Image("POKE", "panel") { Position = new Vec2(0, -395), Size = new Vec2(40, 20) });
        Assert.False(Covered(info));
        poke.Visible = false;
        Assert.True(Covered(info));
        info.Add(new Drum("DRUM") { Size = new Vec2(10, 10) });
        Assert.False(Covered(info));
    }

    [Fact]
    public void Only_an_opaque_upright_cover_over_everything_a_subtree_paints_hides_it()
    {
        Node Tree(out Image under, out Image cover)
        {
            var root = new Node("ROOT");
            under = root.Add(new Image("UNDER", "panel") { Size = new Vec2(100, 100), CornerRadius = 20 });
            cover = root.Add(new Image("COVER", "cabinet_frame") { Size = new Vec2(140, 140), CornerRadius = 30, GradientBottom = Rgba.Black });
            return root;
        }

        Tree(out var under, out var cover);
        Assert.True(Covered(under));

        Tree(out under, out cover);
        cover.Rotation = 10;
        Assert.False(Covered(under));

        Tree(out under, out cover);
        cover.GradientBottom = Rgba.Black with { A = 0.5f }; // its body is see-through
        Assert.False(Covered(under));

        Tree(out under, out cover);
        cover.FillAmount = 0.5f;
        Assert.False(Covered(under));

        Tree(out under, out cover);
        under.Glow = 1; // the glow reaches past the panel
        under.Size = new Vec2(120, 120);
        Assert.False(Covered(under));

        Tree(out under, out cover);
        under.Add(new Label("L", "a long line of text") { Size = new Vec2(80, 20), ShrinkToFit = false });
        Assert.False(Covered(under));

        Tree(out under, out cover);
        under.Add(new Label("L", "fits") { Size = new Vec2(80, 20), Rotation = 45 });
        Assert.True(Covered(under)); // turned, its corners still lie under the cover

        Tree(out under, out cover);
        cover.Picture = "coin"; // a coin promises nothing
        Assert.False(Covered(under));

        Tree(out under, out cover);
        cover.Picture = "panel"; // an opaque plate covers its rounded rectangle
        Assert.True(Covered(under));
        cover.Picture = "reel_window"; // so does the reels' well
        Assert.True(Covered(under));
        cover.Picture = "panel";
        cover.Color = Rgba.White with { A = 0.9f }; // a smoked one does not
        Assert.False(Covered(under));

        // A button's plate is pressed and disabled in other colours: it promises nothing.
        var root = new Node("ROOT");
        under = root.Add(new Image("UNDER", "panel") { Size = new Vec2(100, 100), CornerRadius = 20 });
        root.Add(new Button("COVER", "panel") { Size = new Vec2(140, 140), CornerRadius = 30 });
        Assert.False(Covered(under));
    }

    [Theory]
    [InlineData(10, 10, 120, 120, 20, true)]   // well inside
    [InlineData(0, 0, 140, 140, 30, false)]    // the cover itself: no room for the margin
    [InlineData(2, 2, 136, 136, 30, true)]     // same rounding, a margin inside
    [InlineData(2, 2, 136, 136, 0, false)]     // square corners stick out of the rounded ones
    [InlineData(10, 10, 120, 120, 0, true)]    // square corners, far enough in
    [InlineData(-5, 20, 50, 50, 0, false)]     // past the left edge
    public void A_rounded_box_holds_another(float x, float y, float w, float h, float r, bool inside)
    {
        var cover = new RoundedBox(0, 0, 140, 140, 30);
        Assert.Equal(inside, cover.Contains(new RoundedBox(x, y, w, h, r), 1.5f));
    }
}

/// <summary>Rounding must never make the occlusion test throw: the pay table once ended the game that way.</summary>
public class OcclusionRoundingTests
{
    private static readonly MemoryLog Log = new();
    private static readonly RenderContext Ctx = new(Log, StandardArt.Painters(Log), new FontLibrary(Log), new PictureCache(), new GlowSprite());
    private static readonly Renderer Drawers = new(Ctx, StandardArt.Drawers());

    private static Matrix3x2 Extra(Node n) => Drawers.DrawerFor(n.GetType())?.Extra(n) ?? Matrix3x2.Identity;

    [Theory]
    [InlineData(1008.0398f, 0f, 0f, 10f)]      // the pay table's own numbers: X + W - r below X + r
    [InlineData(1000.1f, 0f, 7.9399f, 7.9399f)]
    [InlineData(-512.3f, 77.7f, 3.3f, 1.5f)]
    [InlineData(12345.6f, 0f, 2.5f, 0.25f)]
    public void A_box_as_wide_as_its_corners_holds_nothing_and_never_throws(float x, float y, float r, float margin)
    {
        // Every width around twice the radius, at this place: some of them cross by a rounding.
        int crossed = 0;
        float rr = MathF.Max(r, margin);
        for (float w = 2 * rr * 0.999f; w <= 2 * rr * 1.001f + 1e-3f; w = MathF.BitIncrement(w))
        {
            if (x + w - rr < x + rr) crossed++; // an empty range for a clamp
            var box = new RoundedBox(x, y, w, 2 * rr, r);
            box.Contains(new Vector2(x + w / 2, y + rr), margin);
            box.Contains(new RoundedBox(x + 0.01f, y + 0.01f, w / 2, rr, 0), margin);
            box.Contains(new RoundedBox(x, y, w, 2 * rr, r * 2), margin);
        }
        Assert.True(crossed > 0, "no width here crosses by a rounding; the case tests nothing");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void A_box_with_no_room_holds_no_point(float w)
    {
        var box = new RoundedBox(10, 10, w, 50, 4);
        Assert.False(box.Contains(new Vector2(12, 30), 1.5f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_frame_of_the_pay_table_sliding_in_and_out_is_worked_out_without_a_throw(int theme)
    {
        var clock = new Orovane.Game.Platform.Timing.ManualClock();
        var ctx = GameContext.Headless(clock: clock);
        var g = GameRoot.Create(ctx, theme);
        g.BALANCE.INFO();
        var covers = new List<RoundedBox>();
        var hidden = new List<int>();
        var above = new List<int>();
        int shownFor = 0;
        for (int frame = 0; frame < 60 * 8 && shownFor < 60; frame++)
        {
            clock.Advance(1.0 / 60);
            ctx.Scheduler.Tick();
            foreach (var n in g.Canvas.Descendants().Prepend(g.Canvas))
                if (n.Children.Count > 1) Occlusion.HiddenChildren(n.Children, 1f, Ctx, Extra, covers, hidden, above);
            if (g.BALANCE.MODO_INFO) shownFor++;
        }
        Assert.True(shownFor >= 60, "the pay table never came up");
    }
}
