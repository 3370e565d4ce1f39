using Orovane.Desktop.Cabinet;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Tests;

/// <summary>
/// The tournament's art, painted by the real renderer into a real (hidden) window's render target:
/// every picture draws inside its place and fills it at two sizes, the built-in avatars are round
/// and no two look alike, and the result pictures wear gold, silver and bronze.
/// </summary>
[Collection(GameProcesses.Name)]
public class TournamentArtTests(ArtWindow window) : IClassFixture<ArtWindow>
{
    private const int Side = ArtRig.Side;
    private static readonly Rgba Ground = Rgba.Hex("140a20");

    internal static readonly (string Picture, float W, float H)[] Pictures =
    [
        .. Enumerable.Range(0, AvatarPainter.Count).Select(n => (AvatarPainter.PictureOf(n), 128f, 128f)),
        ("avatar_cpu", 44, 44), ("torneo_1", 420, 300), ("torneo_2", 420, 300), ("torneo_3", 420, 300), ("torneo_otro", 420, 300),
        ("icon_trophy", 56, 56), ("torneo_badge", 160, 160), ("row_glow", 170, 110), ("icon_slow", 36, 36),
        ("marquee_strip", 680, 34), ("tourney_card", 160, 112), ("tourney_card_me", 160, 112), ("torneo_lights", 598, 8),
    ];

    private void InWindow(Action<ArtRig> body)
    {
        Assert.True(window.Ready);
        using var rig = new ArtRig(0.37f);
        body(rig);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    private static Image Picture(string picture, float w, float h) => new("I", picture) { Size = new Vec2(w, h) };

    private static Image GroundOf(float w, float h) => new("G", "plain") { Size = new Vec2(w, h), Color = Ground };

    /// <summary>The picture on a dark opaque ground, its place's pixels as RGB (the glows that add light show too).</summary>
    private static float[] Pixels(ArtRig rig, string picture, float w, float h)
    {
        var img = rig.Paint(GroundOf(w, h), Picture(picture, w, h));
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

    [NeedsDisplayTheory]
    [InlineData("avatar_5", 58, 58)]
    [InlineData("tourney_card", 170, 92)]
    [InlineData("tourney_card_me", 170, 92)]
    [InlineData("marquee_strip", 568, 28)]
    [InlineData("torneo_lights", 598, 8)]
    [InlineData("torneo_1", 420, 300)]
    public void A_picture_drawn_from_its_texture_looks_as_its_painter_draws_it(string picture, float w, float h)
    {
        InWindow(rig =>
        {
            // The first frame paints it (and asks for its texture), the next draws the texture.
            var painted = Pixels(rig, picture, w, h);
            int before = rig.Pictures.Count;
            var cached = Pixels(rig, picture, w, h);
            Assert.Equal(before + 1, rig.Pictures.Count); // painted into its texture before the second frame
            Assert.Equal(painted.Length, cached.Length);
            double diff = 0;
            for (int i = 0; i < painted.Length; i++) diff += Math.Abs(painted[i] - cached[i]);
            diff /= painted.Length;
            Assert.True(diff < 6, $"{picture}: the texture differs from the painting by {diff:0.0} of 255 on average");
        });
    }

    [NeedsDisplayFact]
    public void Every_tournament_picture_paints_inside_its_place_and_fills_it_at_two_sizes()
    {
        InWindow(rig =>
        {
            var bad = new List<string>();
            foreach (var (picture, w0, h0) in Pictures)
            {
                Assert.True(rig.Renderer.Context.Painters.Has(picture), picture);
                foreach (float k in new[] { 1f, 0.55f })
                {
                    float w = MathF.Round(w0 * k), h = MathF.Round(h0 * k);
                    // On a ground larger than the place, so light (additive art too) spilling out shows.
                    var bare = rig.Paint(GroundOf(w + 80, h + 80));
                    var img = rig.Paint(GroundOf(w + 80, h + 80), Picture(picture, w, h));
                    int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
                    for (int y = (int)(Side / 2f - h / 2 - 40); y < Side / 2f + h / 2 + 40; y++)
                        for (int x = (int)(Side / 2f - w / 2 - 40); x < Side / 2f + w / 2 + 40; x++)
                        {
                            var a = Raylib.GetImageColor(bare, x, y);
                            var b = Raylib.GetImageColor(img, x, y);
                            if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 12) continue;
                            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                        }
                    Raylib.UnloadImage(bare);
                    Raylib.UnloadImage(img);
                    float left = Side / 2f - w / 2, top = Side / 2f - h / 2;
                    int dw = maxX - minX + 1, dh = maxY - minY + 1;
                    if (maxX < 0 || dw < w * 0.5f || dh < h * 0.5f) bad.Add($"{picture} at {w}x{h} drew only {Math.Max(0, dw)}x{Math.Max(0, dh)}");
                    else if (minX < left - 1 || minY < top - 1 || maxX > left + w + 1 || maxY > top + h + 1)
                        bad.Add($"{picture} at {w}x{h} spilled to {minX - left},{minY - top} {dw}x{dh}");
                }
            }
            // TOURNAMENT_ART_SHEET=path.png writes every picture side by side, to look at them.
            if (Environment.GetEnvironmentVariable("TOURNAMENT_ART_SHEET") is { Length: > 0 } sheet) ContactSheet(rig, sheet);
            Assert.True(bad.Count == 0, string.Join("\n", bad));
        });
    }

    /// <summary>
    /// Any two avatars differ by more than 25 (of 255) on average over their discs. The background
    /// fills about half the disc and the figure the rest: a background of another shade (pastel,
    /// vivid, deep) or hue family alone moves the mean by 20 to 60, and a different face or animal
    /// adds as much again, so two pictures a glance tells apart land well above 25, while the same
    /// figure on a neighbouring hue, or one changed only by a small item, stays under it.
    /// </summary>
    [NeedsDisplayFact]
    public void The_36_avatars_are_round_and_no_two_look_alike()
    {
        const float S = 96f, R = S / 2f;
        InWindow(rig =>
        {
            var discs = new List<float[]>();
            var bad = new List<string>();
            for (int n = 0; n < AvatarPainter.Count; n++)
            {
                var px = Pixels(rig, AvatarPainter.PictureOf(n), S, S);
                var inside = new List<float>();
                for (int y = 0; y < S; y++)
                    for (int x = 0; x < S; x++)
                        if (Dist(x, y) < R - 3)
                            for (int ch = 0; ch < 3; ch++) inside.Add(px[(y * (int)S + x) * 3 + ch]);
                discs.Add([.. inside]);

                // On a clear ground: opaque within the disc, nothing at all outside it.
                var img = rig.Paint(Picture(AvatarPainter.PictureOf(n), S, S));
                int x0 = (int)(Side / 2f - R), y0 = (int)(Side / 2f - R);
                for (int y = 0; y < S; y++)
                    for (int x = 0; x < S; x++)
                    {
                        byte a = Raylib.GetImageColor(img, x0 + x, y0 + y).A;
                        float d = Dist(x, y);
                        if (d > R + 1.5f && a != 0) { bad.Add($"avatar_{n} shows at {x},{y} outside its disc (alpha {a})"); goto next; }
                        if (d < R - 2f && a != 255) { bad.Add($"avatar_{n} is see-through at {x},{y} (alpha {a})"); goto next; }
                    }
            next:
                Raylib.UnloadImage(img);
            }
            Assert.Empty(bad);

            var alike = new List<string>();
            for (int a = 0; a < discs.Count; a++)
                for (int b = a + 1; b < discs.Count; b++)
                {
                    float d = discs[a].Zip(discs[b], (x, y) => MathF.Abs(x - y)).Average();
                    if (d <= 25f) alike.Add($"avatar_{a} and avatar_{b} ({d:F1})");
                }
            Assert.Empty(alike);
        });

        static float Dist(int x, int y) => MathF.Sqrt((x + 0.5f - R) * (x + 0.5f - R) + (y + 0.5f - R) * (y + 0.5f - R));
    }

    [NeedsDisplayFact]
    public void The_result_pictures_differ_first_gold_second_silver_third_bronze()
    {
        InWindow(rig =>
        {
            string[] results = ["torneo_1", "torneo_2", "torneo_3", "torneo_otro"];
            var pixels = results.Select(p => Pixels(rig, p, 420, 300)).ToArray();
            for (int a = 0; a < results.Length; a++)
                for (int b = a + 1; b < results.Length; b++)
                {
                    float d = pixels[a].Zip(pixels[b], (x, y) => MathF.Abs(x - y)).Average();
                    Assert.True(d > 10, $"{results[a]} and {results[b]} look alike ({d:F1})");
                }
            // The metal's colour, from the pixels that are neither ground nor dark outline.
            var mean = pixels.Select(MetalColour).ToArray();
            var (gold, silver, bronze) = (mean[0], mean[1], mean[2]);
            Assert.True(gold.R > gold.B * 1.6f && gold.G > gold.B * 1.3f && Hue(gold) is > 35 and < 60, $"gold {gold} hue {Hue(gold):F0}");
            Assert.True(Saturation(silver) < 0.25f && Lightness(silver) > 120, $"silver {silver} saturation {Saturation(silver):F2}");
            Assert.True(bronze.R > bronze.G * 1.25f && bronze.R > bronze.B * 1.5f && Hue(bronze) is > 10 and < 35, $"bronze {bronze} hue {Hue(bronze):F0}");
            Assert.True(Lightness(gold) > Lightness(bronze), $"gold {Lightness(gold):F0} is not lighter than bronze {Lightness(bronze):F0}");
            Assert.True(Saturation(gold) > Saturation(silver) + 0.2f, $"gold {Saturation(gold):F2} silver {Saturation(silver):F2}");
        });
    }

    /// <summary>The row highlight is light in the scene's colour: tinted red, green or gold, it adds that colour onto the row.</summary>
    [NeedsDisplayFact]
    public void The_row_glow_lights_in_the_colour_the_scene_gives_it()
    {
        InWindow(rig =>
        {
            foreach (var (tint, strong, weak) in new[] { ("ff2020", 0, 1), ("20ff20", 1, 0), ("ffd020", 0, 2) })
            {
                var node = Picture("row_glow", 170, 110);
                node.Color = Rgba.Hex(tint);
                var img = rig.Paint(GroundOf(170, 110), node);
                // Just inside the rim, on the middle of the top edge.
                var c = Raylib.GetImageColor(img, Side / 2, (int)(Side / 2f - 55 + 4));
                Raylib.UnloadImage(img);
                int[] rgb = [c.R - 0x14, c.G - 0x0a, c.B - 0x20];
                Assert.True(rgb[strong] > 60 && rgb[strong] > rgb[weak] * 2, $"row_glow tinted {tint}: {c.R},{c.G},{c.B}");
            }
        });
    }

    /// <summary>The mean of the light-coloured pixels of a picture: its metal and the rays' light.</summary>
    private static (float R, float G, float B) MetalColour(float[] px)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int i = 0; i < px.Length; i += 3)
        {
            if (px[i] + px[i + 1] + px[i + 2] < 330) continue;
            r += px[i]; g += px[i + 1]; b += px[i + 2]; n++;
        }
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    private static float Lightness((float R, float G, float B) c) => (MathF.Max(c.R, MathF.Max(c.G, c.B)) + MathF.Min(c.R, MathF.Min(c.G, c.B))) / 2;

    private static float Saturation((float R, float G, float B) c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return max <= 0 ? 0 : (max - min) / max;
    }

    private static float Hue((float R, float G, float B) c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (max - min < 1e-3f) return 0;
        float h = max == c.R ? (c.G - c.B) / (max - min) : max == c.G ? 2 + (c.B - c.R) / (max - min) : 4 + (c.R - c.G) / (max - min);
        return (h * 60 + 360) % 360;
    }

    /// <summary>Every picture at its typical size on the dark ground, in rows, saved as a PNG.</summary>
    private static void ContactSheet(ArtRig rig, string path)
    {
        const int Width = 1400, Gap = 12;
        var sheet = Raylib.GenImageColor(Width, 2000, new Color(40, 36, 48, 255));
        int x = Gap, y = Gap, rowH = 0;
        // Each at its typical size, the small ones again at half size, and the per-theme ones in the other themes.
        var all = Pictures.Select(p => (p.Picture, p.W, p.H, Theme: 0))
            .Concat(Pictures.Where(p => p.W <= 200).Select(p => (p.Picture, W: MathF.Round(p.W / 2), H: MathF.Round(p.H / 2), Theme: 0)))
            .Concat(new[] { 1, 2 }.SelectMany(t => new[] { ("marquee_strip", 680f, 34f, t), ("tourney_card", 160f, 112f, t), ("tourney_card_me", 160f, 112f, t) }));
        foreach (var (picture, w, h, theme) in all)
        {
            if (x + w + Gap > Width) { x = Gap; y += rowH + Gap; rowH = 0; }
            var img = rig.Paint(theme, GroundOf(w, h), Picture(picture, w, h));
            var src = new Rectangle(Side / 2f - w / 2, Side / 2f - h / 2, w, h);
            Raylib.ImageDraw(ref sheet, img, src, new Rectangle(x, y, w, h), Color.White);
            Raylib.UnloadImage(img);
            x += (int)w + Gap;
            rowH = Math.Max(rowH, (int)h);
        }
        Raylib.ImageCrop(ref sheet, new Rectangle(0, 0, Width, y + rowH + Gap));
        Raylib.ExportImage(sheet, path);
        Raylib.UnloadImage(sheet);
    }
}
