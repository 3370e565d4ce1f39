using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>
/// A reel drawn as a turning cylinder: the drum's body, then each face's picture bent onto the rim in
/// thin bands (projected, foreshortened and shaded towards the top and bottom), lit faces glowing,
/// a motion blur while turning fast. The node's size is the reel window; the node's colour tints the body.
/// </summary>
public sealed class DrumDrawer : INodeDrawer
{
    private const int BandsPerFace = 12;
    private const float BodyStep = 5f;

    /// <summary>How far the blur streaks a face above and below itself, as a share of its height.</summary>
    public const float StreakShare = 0.3f;

    // Each face picture's vertically blurred copy, made once from its texture (the picture cache keeps
    // its textures for the window's life, so a texture's id names one picture at one size).
    private readonly Dictionary<uint, Texture2D> _blurred = new();

    public Type NodeType => typeof(Drum);

    public static float PictureSize(Drum d)
    {
        float chord = 2f * d.Radius * MathF.Sin(DrumProjection.FaceStep / 2f * MathF.PI / 180f);
        return MathF.Max(1f, MathF.Min(d.Size.X * 0.86f, chord * 0.9f));
    }

    public void Prepare(Node node, RenderContext ctx)
    {
        var d = (Drum)node;
        float px = PictureSize(d) * MathF.Max(MathF.Abs(d.WorldScale.X), MathF.Abs(d.WorldScale.Y));
        foreach (var id in d.Pictures)
        {
            if (string.IsNullOrEmpty(id)) continue;
            // Made here, outside the frame's drawing, and at rest too: the first spin does not wait for it.
            if (ctx.Pictures.Get(id, px) is { } tex && !_blurred.ContainsKey(tex.Id)) _blurred[tex.Id] = MakeBlurred(tex);
        }
    }

    public void Draw(Node node, in DrawState state, RenderContext ctx)
    {
        var d = (Drum)node;
        float w = d.Size.X, h = d.Size.Y, r = d.Radius;
        if (w <= 0 || h <= 0 || r <= 0) return;
        var tint = NodeLook.Tint(d, state.Alpha);
        float hue = NodeLook.Hue(d);

        DrawBody(w, h, r, tint, hue);

        float s = PictureSize(d);
        float halfArc = MathF.Asin(MathF.Min(1f, s / (2f * r))) * 180f / MathF.PI;
        float streakArc = MathF.Asin(MathF.Min(1f, s * (1f + 2f * StreakShare) / (2f * r))) * 180f / MathF.PI;
        float px = s * MathF.Max(MathF.Abs(d.WorldScale.X), MathF.Abs(d.WorldScale.Y));
        float blur = float.IsNaN(d.MotionBlur) ? 0 : Math.Clamp(d.MotionBlur, 0f, 1f);
        float alpha = state.Alpha * d.Color.A;

        // Lit faces sit on a warm, pulsing plate beneath their pictures.
        float pulse = 0.8f + 0.2f * MathF.Sin(ctx.RealTime * 7f);
        for (int i = 0; i < Drum.Faces; i++)
        {
            if (!d.Lit[i]) continue;
            float phi = DrumProjection.FaceAngle(i, d.Angle);
            var (yTop, sTop, vTop) = DrumProjection.Project(MathF.Min(89.5f, phi + halfArc * 1.08f), r);
            var (yBot, _, vBot) = DrumProjection.Project(MathF.Max(-89.5f, phi - halfArc * 1.08f), r);
            if (!vTop && !vBot) continue;
            yTop = MathF.Max(yTop, -h / 2);
            yBot = MathF.Min(yBot, h / 2);
            if (yBot <= yTop) continue;
            float pw = MathF.Min(w - 6, s * 1.12f * sTop);
            float shade = DrumProjection.Shade(phi);
            var glowTop = new Rgba(1f, 0.93f, 0.55f, alpha * pulse);
            var glowBottom = new Rgba(1f, 0.68f, 0.12f, alpha * pulse);
            Gfx.RoundedGradient(-pw / 2, yTop, pw, yBot - yTop, MathF.Min(18f, (yBot - yTop) / 3),
                Gfx.ToColor(ColorMath.Scale(glowTop, 0.4f + 0.6f * shade)), Gfx.ToColor(ColorMath.Scale(glowBottom, 0.4f + 0.6f * shade)));
            Gfx.RoundedOutline(-pw / 2, yTop, pw, yBot - yTop, MathF.Min(18f, (yBot - yTop) / 3), 3f,
                Gfx.ToColor(new Rgba(1f, 1f, 0.85f, alpha * pulse)));
        }

        Gfx.BeginPremultiplied();
        for (int i = 0; i < Drum.Faces; i++)
        {
            var id = d.Pictures[i];
            if (string.IsNullOrEmpty(id)) continue;
            var tex = ctx.Pictures.Get(id, px);
            if (tex is null) continue;
            float phi = DrumProjection.FaceAngle(i, d.Angle);
            if (MathF.Abs(phi) > 90f + halfArc) continue;
            float bright = d.Lit[i] ? 1.12f : 1f;
            // Turning, the sharp face fades into its streaked copy: two draws at most, one at full speed.
            if (blur > 0.02f && _blurred.TryGetValue(tex.Value.Id, out var streak))
            {
                float sharp = 1f - MathF.Min(1f, blur * 1.25f);
                if (sharp > 0.02f) DrawFace(tex.Value, phi, halfArc, s, r, h, alpha * sharp, bright);
                DrawFace(streak, phi, streakArc, s, r, h, alpha * MathF.Min(1f, blur * 1.6f), bright);
            }
            else DrawFace(tex.Value, phi, halfArc, s, r, h, alpha, bright);
        }
        Gfx.BeginNormal();

        // Depth: the rim darkens into the cabinet at the top and bottom of the window.
        float edge = h * 0.2f;
        var dark = Gfx.ToColor(new Rgba(0, 0, 0, 0.5f * alpha));
        var none = Gfx.ToColor(new Rgba(0, 0, 0, 0));
        Gfx.RectGradientV(-w / 2, -h / 2, w, edge, dark, none);
        Gfx.RectGradientV(-w / 2, h / 2 - edge, w, edge, none, dark);
    }

    /// <summary>
    /// A copy of a face's texture smeared along the reel's motion: padded above and below by
    /// <see cref="StreakShare"/> of its height and box-blurred down each column twice (a soft-edged
    /// streak). Its colours stay premultiplied, as the face's are.
    /// </summary>
    internal static unsafe Texture2D MakeBlurred(Texture2D source)
    {
        var img = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width, h = img.Height, pad = Math.Max(1, (int)(h * StreakShare)), tall = h + 2 * pad;
        var data = new byte[w * tall * 4];
        new ReadOnlySpan<byte>(img.Data, w * h * 4).CopyTo(data.AsSpan(pad * w * 4));
        Raylib.UnloadImage(img);
        BoxBlurColumns(data, w, tall, Math.Max(1, pad / 2));
        BoxBlurColumns(data, w, tall, Math.Max(1, pad / 2));
        fixed (byte* p = data)
        {
            var blurred = new Raylib_cs.Image { Data = p, Width = w, Height = tall, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(blurred);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>A running-sum box blur of radius <paramref name="radius"/> down every column of RGBA pixels, edges reading as clear.</summary>
    internal static void BoxBlurColumns(byte[] rgba, int w, int h, int radius)
    {
        var column = new int[h * 4];
        int window = 2 * radius + 1;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
                for (int c = 0; c < 4; c++) column[y * 4 + c] = rgba[(y * w + x) * 4 + c];
            for (int c = 0; c < 4; c++)
            {
                int sum = 0;
                for (int y = -radius; y <= radius; y++) sum += y >= 0 && y < h ? column[y * 4 + c] : 0;
                for (int y = 0; y < h; y++)
                {
                    rgba[(y * w + x) * 4 + c] = (byte)((sum + window / 2) / window);
                    int leave = y - radius, enter = y + radius + 1;
                    if (leave >= 0) sum -= column[leave * 4 + c];
                    if (enter < h) sum += column[enter * 4 + c];
                }
            }
        }
    }

    private static void DrawBody(float w, float h, float r, Rgba tint, float hue)
    {
        var body = ColorMath.HueShift(tint, hue);
        for (float a = 90f; a > -90f; a -= BodyStep)
        {
            var (y0, s0, _) = DrumProjection.Project(a, r);
            var (y1, s1, _) = DrumProjection.Project(a - BodyStep, r);
            if (y1 < -h / 2 || y0 > h / 2) continue;
            float c0 = MathF.Max(y0, -h / 2), c1 = MathF.Min(y1, h / 2);
            var top = Gfx.ToColor(ColorMath.Scale(body, DrumProjection.Shade(a)));
            var bottom = Gfx.ToColor(ColorMath.Scale(body, DrumProjection.Shade(a - BodyStep)));
            float hw0 = w / 2 * MathF.Min(1f, 0.9f + 0.1f * s0), hw1 = w / 2 * MathF.Min(1f, 0.9f + 0.1f * s1);
            Gfx.Quad(new(-hw0, c0), new(hw0, c0), new(hw1, c1), new(-hw1, c1), top, top, bottom, bottom);
        }
    }

    /// <summary>One face bent onto the rim in bands; the cached texture is stored upside down.</summary>
    private static void DrawFace(Texture2D tex, float phi, float halfArc, float size, float r, float h, float alpha, float bright)
    {
        float step = 2f * halfArc / BandsPerFace;
        for (int k = 0; k < BandsPerFace; k++)
        {
            float aTop = phi + halfArc - k * step, aBot = aTop - step;
            if (aTop > 89.5f) aTop = 89.5f;
            if (aBot < -89.5f) aBot = -89.5f;
            if (aTop <= aBot) continue;
            float vTop = (phi + halfArc - aTop) / (2f * halfArc), vBot = (phi + halfArc - aBot) / (2f * halfArc);
            var (yTop, sTop, _) = DrumProjection.Project(aTop, r);
            var (yBot, sBot, _) = DrumProjection.Project(aBot, r);
            if (yBot <= -h / 2 || yTop >= h / 2 || yBot <= yTop) continue;
            if (yTop < -h / 2)
            {
                vTop += (vBot - vTop) * ((-h / 2 - yTop) / (yBot - yTop));
                yTop = -h / 2;
            }
            if (yBot > h / 2)
            {
                vBot -= (vBot - vTop) * ((yBot - h / 2) / (yBot - yTop));
                yBot = h / 2;
            }
            float lTop = DrumProjection.Shade(aTop) * bright * alpha, lBot = DrumProjection.Shade(aBot) * bright * alpha;
            // Premultiplied: colour channels carry the alpha too.
            var cTop = Gfx.ToColor(new Rgba(MathF.Min(1, lTop), MathF.Min(1, lTop), MathF.Min(1, lTop), alpha));
            var cBot = Gfx.ToColor(new Rgba(MathF.Min(1, lBot), MathF.Min(1, lBot), MathF.Min(1, lBot), alpha));
            float hwTop = size / 2 * sTop, hwBot = size / 2 * sBot;
            Gfx.TexturedQuad(tex, new(-hwTop, yTop), new(hwTop, yTop), new(hwBot, yBot), new(-hwBot, yBot),
                0, 1 - vTop, 1, 1 - vBot, cTop, cBot);
        }
    }
}
