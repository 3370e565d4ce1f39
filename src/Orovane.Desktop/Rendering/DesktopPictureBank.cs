using System.Numerics;
using Orovane.Game.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// The window's bank of downloaded pictures: each one is a painter in the window's registry under
/// "net/" and its name, which decodes its PNG into a texture the first time it is drawn. Everything
/// here runs on the main thread, where the GL context lives.
/// </summary>
public sealed class DesktopPictureBank : IPictureBank, IDisposable
{
    private readonly PainterRegistry _painters;
    private readonly ILog _log;
    private readonly Dictionary<string, NetPicturePainter> _pictures = new(StringComparer.Ordinal);

    public DesktopPictureBank(PainterRegistry painters, ILog log)
    {
        _painters = painters;
        _log = log;
    }

    /// <summary>How many pictures the bank holds.</summary>
    public int Count => _pictures.Count;

    /// <summary>How many of them have been decoded into textures.</summary>
    public int Loaded => _pictures.Values.Count(p => p.HasTexture);

    public string Add(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(encoded);
        var id = MemoryPictureBank.Prefix + name;
        if (_pictures.TryGetValue(id, out var old)) old.Dispose();
        // A copy: the caller's array may be reused, and the bytes are decoded only when first drawn.
        var painter = new NetPicturePainter(id, encoded.ToArray(), _log);
        _pictures[id] = painter;
        _painters.Register(painter, id);
        return id;
    }

    /// <summary>Unloads every texture (before the window closes).</summary>
    public void Dispose()
    {
        foreach (var p in _pictures.Values) p.Dispose();
        _pictures.Clear();
    }
}

/// <summary>
/// One downloaded picture. It is drawn into the node's rectangle, cropped to keep its proportions,
/// tinted by the node; a node with a corner radius shows it inside that rounded shape (a radius of
/// half the side or more makes a circle) with an edge smoothed over one pixel. A picture drawn much
/// smaller than it is gets a texture scaled down to about that size, made once, since a large texture
/// sampled small is grainy.
/// </summary>
internal sealed class NetPicturePainter : IPainter, IDisposable
{
    private readonly string _id;
    private readonly ILog _log;
    private readonly byte[] _encoded;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private int _width, _height;
    private bool _failed, _disposed;

    public NetPicturePainter(string id, byte[] encoded, ILog log)
    {
        _id = id;
        _encoded = encoded;
        _log = log;
    }

    public bool HasTexture => _textures.Count > 0;

    public void Draw(in Paint p)
    {
        if (p.W <= 0 || p.H <= 0 || p.Tint.A <= 0) return;
        float k = p.Ctx.ToTarget is { } t ? MathF.Sqrt(t.M11 * t.M11 + t.M12 * t.M12) : 1f;
        if (Texture(MathF.Max(p.W, p.H) * k) is not { } texture) return;
        // The picture is cropped to the node's proportions around its centre, never stretched.
        float texAspect = (float)_width / _height, aspect = p.W / p.H;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (aspect > texAspect) { float cut = (1 - texAspect / aspect) / 2; v0 = cut; v1 = 1 - cut; }
        else if (aspect < texAspect) { float cut = (1 - aspect / texAspect) / 2; u0 = cut; u1 = 1 - cut; }

        var c = Gfx.ToColor(p.Tint);
        float radius = p.Node?.CornerRadius ?? 0;
        if (radius <= 0)
        {
            Gfx.TexturedQuad(texture, new(p.X, p.Y), new(p.X + p.W, p.Y), new(p.X + p.W, p.Y + p.H), new(p.X, p.Y + p.H), u0, v0, u1, v1, c, c);
            return;
        }
        Rounded(p, texture, MathF.Min(radius, p.Min / 2), 1f / MathF.Max(k, 0.01f), (u0, v0, u1, v1), c);
    }

    /// <summary>
    /// A fan from the centre to the rounded outline drawn half a pixel inside, then a band out to half a
    /// pixel outside whose alpha falls to nothing: the soft edge a mask would give, without one.
    /// </summary>
    private static void Rounded(in Paint p, Texture2D texture, float r, float feather, (float U0, float V0, float U1, float V1) uv, Color c)
    {
        int steps = Math.Clamp((int)(r / 2f) + 6, 6, 32);
        int n = 4 * (steps + 1);
        Span<Vector2> inner = stackalloc Vector2[n];
        Span<Vector2> outer = stackalloc Vector2[n];
        float x0 = p.X, y0 = p.Y, x1 = p.X + p.W, y1 = p.Y + p.H;
        (float Cx, float Cy, float A0)[] corners =
        [
            (x1 - r, y0 + r, -MathF.PI / 2), (x1 - r, y1 - r, 0), (x0 + r, y1 - r, MathF.PI / 2), (x0 + r, y0 + r, MathF.PI),
        ];
        float rin = MathF.Max(0, r - feather / 2), rout = r + feather / 2;
        int i = 0;
        foreach (var (cx, cy, a0) in corners)
        {
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + MathF.PI / 2 * s / steps;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                inner[i] = new Vector2(cx, cy) + d * rin;
                outer[i] = new Vector2(cx, cy) + d * rout;
                i++;
            }
        }
        var clear = new Color(c.R, c.G, c.B, (byte)0);
        var centre = p.Centre;
        // Triangles as quads with the last corner twice, as raylib draws textured triangles: its batch
        // keeps a texture with quads reliably, not with a triangle mode.
        Rlgl.CheckRenderBatchLimit(8 * n);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int a = 0; a < n; a++)
        {
            int b = (a + 1) % n;
            V(p, uv, centre, c); V(p, uv, inner[a], c); V(p, uv, inner[b], c); V(p, uv, inner[b], c);
            V(p, uv, inner[a], c); V(p, uv, outer[a], clear); V(p, uv, outer[b], clear); V(p, uv, inner[b], c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void V(in Paint p, (float U0, float V0, float U1, float V1) uv, Vector2 at, Color c)
    {
        float u = uv.U0 + (uv.U1 - uv.U0) * Math.Clamp((at.X - p.X) / p.W, 0f, 1f);
        float v = uv.V0 + (uv.V1 - uv.V0) * Math.Clamp((at.Y - p.Y) / p.H, 0f, 1f);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    /// <summary>
    /// The texture to draw the picture from at about <paramref name="pixels"/> across: the picture itself,
    /// or it halved as often as it stays at least that large. Null when the picture does not decode.
    /// </summary>
    private Texture2D? Texture(float pixels)
    {
        if (_failed || _disposed) return null;
        if (_width > 0 && _textures.TryGetValue(SideFor(pixels), out var known)) return known;
        var image = _encoded.Length > 0 ? Raylib.LoadImageFromMemory(".png", _encoded) : default;
        if (!Raylib.IsImageValid(image))
        {
            _failed = true;
            if (image.Width > 0) Raylib.UnloadImage(image);
            _log.Warn($"PICTURE {_id} ({_encoded.Length} bytes) IS NOT A PNG THAT DECODES; it is not drawn");
            return null;
        }
        (_width, _height) = (image.Width, image.Height);
        int side = SideFor(pixels);
        if (_textures.TryGetValue(side, out known))
        {
            Raylib.UnloadImage(image);
            return known;
        }
        int full = Math.Max(_width, _height);
        if (side < full) Raylib.ImageResize(ref image, Math.Max(1, _width * side / full), Math.Max(1, _height * side / full));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            _failed = true;
            _log.Warn($"PICTURE {_id} ({_width}x{_height} px) COULD NOT BE MADE A TEXTURE; it is not drawn");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[side] = texture;
        return texture;
    }

    /// <summary>The longer side of the texture to draw from: the picture's, halved while it stays at least <paramref name="pixels"/> (and 16).</summary>
    private int SideFor(float pixels)
    {
        int side = Math.Max(_width, _height);
        while (side / 2 >= pixels && side / 2 >= 16) side /= 2;
        return side;
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
