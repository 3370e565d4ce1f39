using Orovane.Desktop.Rendering;
using Orovane.Desktop.Rendering.Drawers;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Tests;

public class TextRunTests
{
    [Fact]
    public void Coin_tags_become_coin_runs_and_lines_split()
    {
        var lines = TextRuns.Parse("<sprite=0> 1,250\nWIN <sprite=0><sprite=0>!");
        Assert.Equal(2, lines.Count);
        Assert.Equal([new TextRun("", true), new TextRun(" 1,250", false)], lines[0]);
        Assert.Equal([new TextRun("WIN ", false), new TextRun("", true), new TextRun("", true), new TextRun("!", false)], lines[1]);
    }

    [Theory]
    [InlineData("<sprite=1> x")]
    [InlineData("<sprite=0")]
    [InlineData("plain")]
    public void Other_text_stays_as_it_is(string text) =>
        Assert.Equal([new TextRun(text, false)], Assert.Single(TextRuns.Parse(text)));

    [Fact]
    public void Empty_text_is_one_empty_line() => Assert.Empty(Assert.Single(TextRuns.Parse("")));
}

public class DrumProjectionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Face_i_is_in_front_at_i_times_45_with_the_next_above_and_the_previous_below(int i)
    {
        float angle = i * 45f;
        Assert.Equal(0f, DrumProjection.FaceAngle(i, angle), 3);
        var front = DrumProjection.Project(DrumProjection.FaceAngle(i, angle), 200);
        var above = DrumProjection.Project(DrumProjection.FaceAngle((i + 1) % 8, angle), 200);
        var below = DrumProjection.Project(DrumProjection.FaceAngle((i + 7) % 8, angle), 200);
        Assert.Equal(0f, front.Y, 3);
        Assert.True(above.Y < -100 && below.Y > 100, $"above {above.Y}, below {below.Y}");
        Assert.Equal(-above.Y, below.Y, 3);
    }

    [Fact]
    public void Turning_the_drum_moves_its_faces_down_and_round_to_the_back()
    {
        float prev = float.NegativeInfinity;
        for (float a = 0; a < 80; a += 10)
        {
            var p = DrumProjection.Project(DrumProjection.FaceAngle(2, 90 + a), 200);
            Assert.True(p.Y > prev);
            Assert.True(p.Visible);
            prev = p.Y;
        }
        Assert.False(DrumProjection.Project(DrumProjection.FaceAngle(2, 90 + 100), 200).Visible);
        Assert.False(DrumProjection.Project(DrumProjection.FaceAngle(6, 0), 200).Visible); // straight behind
    }

    [Fact]
    public void The_rim_is_foreshortened_and_darker_towards_the_top_and_bottom()
    {
        var front = DrumProjection.Project(0, 200);
        var mid = DrumProjection.Project(45, 200);
        var edge = DrumProjection.Project(80, 200);
        Assert.Equal(1f, front.Scale, 4);
        Assert.True(edge.Scale < mid.Scale && mid.Scale < 1f);
        // Equal turns cover less and less screen height away from the front.
        float near = MathF.Abs(DrumProjection.Project(20, 200).Y - front.Y);
        float far = MathF.Abs(edge.Y - DrumProjection.Project(60, 200).Y);
        Assert.True(far < near / 2, $"near {near}, far {far}");
        Assert.True(DrumProjection.Shade(80) < DrumProjection.Shade(45) && DrumProjection.Shade(45) < DrumProjection.Shade(0));
        Assert.Equal(180f, DrumProjection.Wrap(-180f));
        Assert.Equal(-90f, DrumProjection.Wrap(270f));
    }
}

public class RegistryTests
{
    private static readonly MemoryLog Log = new();

    private static RenderContext Context() =>
        new(Log, StandardArt.Painters(Log), new FontLibrary(Log), new PictureCache(), new GlowSprite());

    [Fact]
    public void Every_node_kind_finds_its_drawer_and_new_kinds_inherit_one()
    {
        var r = new Renderer(Context(), StandardArt.Drawers());
        Assert.IsType<ImageDrawer>(r.DrawerFor(typeof(Image)));
        Assert.IsType<ButtonDrawer>(r.DrawerFor(typeof(Button)));
        Assert.IsType<LabelDrawer>(r.DrawerFor(typeof(Label)));
        Assert.IsType<DrumDrawer>(r.DrawerFor(typeof(Drum)));
        Assert.IsType<ParticleDrawer>(r.DrawerFor(typeof(ParticleEmitter)));
        Assert.IsType<SliderDrawer>(r.DrawerFor(typeof(Slider)));
        Assert.IsType<TextInputDrawer>(r.DrawerFor(typeof(TextInput)));
        Assert.IsType<ButtonDrawer>(r.DrawerFor(typeof(FancyButton)));
        Assert.Null(r.DrawerFor(typeof(Node)));     // containers draw nothing themselves
        Assert.Null(r.DrawerFor(typeof(Animator)));
    }

    [Fact]
    public void Every_picture_of_the_game_and_loading_scenes_has_a_painter()
    {
        var painters = StandardArt.Painters(Log);
        var missing = new List<string>();
        for (int theme = 0; theme < 3; theme++)
        {
            var ctx = GameContext.Headless();
            var root = GameRoot.Create(ctx, theme);
            var loading = Orovane.Game.Scene.LoadingScene.Build(theme, new CS_LOADING(ctx.Log, new NoLoader()));
            foreach (var tree in new[] { root.Canvas, loading })
                foreach (var n in tree.Descendants())
                    if (n is Image img && img.Picture.Length > 0 && !painters.Has(img.Picture)) missing.Add($"{theme}:{n.Name}:{img.Picture}");
        }
        Assert.Empty(missing);
        Assert.True(painters.Has("coin")); // the label's coin icon
    }

    [Fact]
    public void An_unknown_picture_is_logged_once_and_drawn_plain()
    {
        var log = new MemoryLog();
        var painters = StandardArt.Painters(log);
        var a = painters.Get("no_such_art");
        var b = painters.Get("no_such_art");
        Assert.Same(a, b);
        Assert.Same(painters.Get(""), a);
        Assert.Single(log.Lines, l => l.Contains("no_such_art", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]           // no shift
    [InlineData(1f / 3f, 1f, 0f, 0f, 0f, 1f)]      // red a third of the way round is green
    [InlineData(0.5f, 1f, 0.5f, 0f, 0f, 0.5f)]     // orange half way round is azure
    [InlineData(0.25f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)] // grey has no hue
    public void Hue_shift_turns_the_colour_wheel(float turns, float r, float g, float b, float er, float eg)
    {
        var c = ColorMath.HueShift(new Rgba(r, g, b), turns);
        Assert.Equal(er, c.R, 2);
        Assert.Equal(eg, c.G, 2);
        Assert.Equal(Math.Max(r, Math.Max(g, b)), Math.Max(c.R, Math.Max(c.G, c.B)), 3);
    }

    [Fact]
    public void Material_colours_tint_and_only_the_parents_alpha_is_inherited()
    {
        var m = new Material("m");
        m.SetColor("_Color", new Rgba(0.5f, 1f, 1f));
        m.SetFloat("_GlowPower", 3f);
        m.SetVector("_HSVAAdjust", new Vec4(0.25f, 0, 0, 0));
        var img = new Image("I") { Color = new Rgba(1f, 0.5f, 1f, 0.8f), Material = m };
        var t = NodeLook.Tint(img, inheritedAlpha: 0.5f);
        Assert.Equal(new Rgba(0.5f, 0.5f, 1f, 0.4f), t);
        Assert.Equal(1f, NodeLook.Glow(img));
        Assert.Equal(0.25f, NodeLook.Hue(img));
        var label = new Label("L") { Color = Rgba.White };
        var face = new Material("f");
        face.SetColor("_FaceColor", new Rgba(0.2f, 0.3f, 0.4f));
        label.Material = face;
        Assert.Equal(new Rgba(0.2f, 0.3f, 0.4f), NodeLook.Tint(label, 1f, text: true));
    }

    private sealed class FancyButton : Button;

    private sealed class NoLoader : ISceneLoader
    {
        public ISceneLoad LoadSceneAsync(string sceneName) => throw new NotSupportedException();
    }
}
