using Orovane.Game.Platform.SceneModel;
using Raylib_cs;

namespace Orovane.Desktop.Rendering.Drawers;

/// <summary>
/// A reel drawn as a turning cylinder: the drum's body, then each face's picture bent onto the rim in
/// thin bands (projected, foreshortened and shaded towards the top and bottom), lit faces glowing,
/// a motion smear while turning fast. The node's size is the reel window; the node's colour tints the body.
/// </summary>
public sealed class DrumDrawer : INodeDrawer
{
    private const int BandsPerFace = 12;
    private const float BodyStep = 5f;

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
            if (!string.IsNullOrEmpty(id)) ctx.Pictures.Want(id, px);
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
            if (blur > 0.02f)
            {
                float smear = 9f * blur;
                DrawFace(tex.Value, phi, halfArc, s, r, h, alpha * (1f - 0.55f * blur), bright);
                DrawFace(tex.Value, phi + smear, halfArc, s, r, h, alpha * 0.35f * blur, bright);
                DrawFace(tex.Value, phi - smear, halfArc, s, r, h, alpha * 0.35f * blur, bright);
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
