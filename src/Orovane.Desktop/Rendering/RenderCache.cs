using System.Globalization;
using Orovane.Game.Platform;
using Raylib_cs;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// Drawings that look the same frame after frame (a label with its outline) kept in textures at the
/// pixel size they show on the window, so a frame draws one quad instead of every glyph of every
/// outline copy. Textures hold straight (not premultiplied) colour with their colour bled into the
/// clear pixels around them, so they are drawn with the canvas's own blend: no blend change, no
/// dark fringe. Textures are painted between frames (<see cref="Flush"/>), at most a few a frame;
/// the least recently drawn are unloaded beyond <see cref="MaxEntries"/> or <see cref="MaxPixels"/>.
/// </summary>
public sealed class RenderCache : IDisposable
{
    /// <summary>Off with --no-render-cache: everything is drawn afresh each frame, as before the cache.</summary>
    public static bool Enabled { get; set; } = true;

    public const int MaxEntries = 256;
    public const long MaxPixels = 8L * 1024 * 1024;

    /// <summary>Paintings a frame may add: a screen full of new labels is cached over a few frames, not in one long one.</summary>
    public const int PaintsPerFrame = 6;

    /// <summary>Frames a drawing must show unchanged before it is cached: a number counting up is drawn afresh.</summary>
    public const int SteadyFrames = 3;

    private sealed class Entry
    {
        public required RenderTexture2D Target;
        public required int Pixels;
        public required LinkedListNode<object> Use;
        public required bool Straight;
    }

    private readonly Dictionary<object, Entry> _entries = new();
    private readonly LinkedList<object> _byUse = new(); // most recently drawn first
    private readonly Dictionary<object, (long Frame, int Streak)> _seen = new();
    private long _frame;
    private readonly Dictionary<object, (int W, int H, Action Paint)> _wanted = new();
    private long _pixels;

    public ILog? Log { get; set; }

    public int Count => _entries.Count;
    public long Pixels => _pixels;
    public long Evictions { get; private set; }
    public long Painted { get; private set; }

    /// <summary>The texture of a drawing, marking it recently used; null when it is not cached (yet).</summary>
    public Texture2D? Get(object key) => Get(key, out _);

    /// <param name="straight">False when the texture kept premultiplied colour (it holds added light): draw it with <see cref="Gfx.BeginPremultiplied"/>.</param>
    public Texture2D? Get(object key, out bool straight)
    {
        straight = true;
        if (!_entries.TryGetValue(key, out var e)) return null;
        straight = e.Straight;
        if (e.Use.Previous is not null)
        {
            _byUse.Remove(e.Use);
            _byUse.AddFirst(e.Use);
        }
        return e.Target.Texture;
    }

    /// <summary>
    /// Called for a drawing that is not cached: once it has been asked for <see cref="SteadyFrames"/>
    /// times, <paramref name="paint"/> (drawing in the texture's pixels, y down) is queued for the next flush.
    /// </summary>
    public void Offer(object key, int w, int h, Func<Action> paint)
    {
        if (w < 1 || h < 1 || (long)w * h > MaxPixels / 4 || _wanted.ContainsKey(key)) return;
        if (_seen.Count > 4096) _seen.Clear(); // a flood of one-off drawings (counting numbers)
        // Frames in a row: a drawing that comes back now and then (a pulsing scale, a sliding text) is not steady.
        var (last, streak) = _seen.GetValueOrDefault(key);
        int seen = last == _frame - 1 || last == _frame ? streak + (last == _frame ? 0 : 1) : 1;
        if (seen < SteadyFrames)
        {
            _seen[key] = (_frame, seen);
            return;
        }
        _seen.Remove(key);
        if (_wanted.Count < PaintsPerFrame) _wanted[key] = (w, h, paint());
    }

    /// <summary>Paints what was asked for; between frames only (it binds its own targets).</summary>
    public void Flush()
    {
        _frame++;
        if (_wanted.Count == 0) return;
        foreach (var (key, (w, h, paint)) in _wanted)
        {
            if (_entries.ContainsKey(key)) continue;
            var rt = Raylib.LoadRenderTexture(w, h);
            if (rt.Id == 0) continue;
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Gfx.ResetBlend();
            Gfx.BeginNormal();
            Rlgl.PushMatrix();
            try { paint(); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log?.Error($"PAINTING A CACHED DRAWING ({w}x{h} px) FAILED; it is drawn afresh instead: {ex}");
                Rlgl.PopMatrix();
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
                Gfx.ResetBlend();
                Raylib.EndTextureMode();
                Raylib.UnloadRenderTexture(rt);
                continue;
            }
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Gfx.ResetBlend();
            Raylib.EndTextureMode();
            bool straight = ToStraight(rt.Texture);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            var use = _byUse.AddFirst(key);
            _entries[key] = new Entry { Target = rt, Pixels = w * h, Use = use, Straight = straight };
            _pixels += w * h;
            Painted++;
        }
        _wanted.Clear();
        while (_entries.Count > MaxEntries || _pixels > MaxPixels) Evict();
    }

    private void Evict()
    {
        var last = _byUse.Last!;
        var e = _entries[last.Value];
        _byUse.RemoveLast();
        _entries.Remove(last.Value);
        _pixels -= e.Pixels;
        Raylib.UnloadRenderTexture(e.Target);
        Evictions++;
        Log?.Debug(() => string.Create(CultureInfo.InvariantCulture,
            $"RENDER CACHE EVICTED {e.Target.Texture.Width}x{e.Target.Texture.Height} px; {_entries.Count} kept, {_pixels} px, {Evictions} evicted so far"));
    }

    /// <summary>
    /// Turns a painted texture's premultiplied colour straight, and gives its clear pixels the colour of
    /// their painted neighbours, so filtering at the edges blends toward the edge's colour, not black.
    /// </summary>
    /// <returns>
    /// False, leaving the texture premultiplied, when it holds light added with no cover (colour
    /// brighter than its alpha allows: additive glows), which straight colour cannot hold.
    /// </returns>
    public static unsafe bool ToStraight(Texture2D tex)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        try
        {
            if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            if (!ToStraight(new Span<byte>(img.Data, img.Width * img.Height * 4), img.Width, img.Height)) return false;
            Raylib.UpdateTexture(tex, img.Data);
            return true;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The conversion itself, on RGBA bytes, row by row; false (nothing changed) for added light.</summary>
    public static bool ToStraight(Span<byte> px, int w, int h)
    {
        for (int i = 0; i < w * h; i++)
        {
            int a = px[i * 4 + 3];
            if (px[i * 4] > a + 2 || px[i * 4 + 1] > a + 2 || px[i * 4 + 2] > a + 2) return false;
        }
        for (int i = 0; i < w * h; i++)
        {
            int a = px[i * 4 + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) px[i * 4 + c] = (byte)Math.Min(255, (px[i * 4 + c] * 255 + a / 2) / a);
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (px[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                        int j = (yy * w + xx) * 4;
                        if (px[j + 3] == 0) continue;
                        r += px[j]; g += px[j + 1]; b += px[j + 2]; n++;
                    }
                if (n == 0) continue;
                px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n);
            }
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadRenderTexture(e.Target);
        _entries.Clear();
        _byUse.Clear();
        _wanted.Clear();
        _pixels = 0;
    }
}
