using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Orovane.Game.Platform.SceneModel;
using Raylib_cs;
using Image = Orovane.Game.Platform.SceneModel.Image;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// Where a frame's drawing goes, node kind by node kind (OROVANE_DRAW_PROFILE=1 with --bench-frames).
/// A software GL rasterises when the batch is flushed, so each node's drawing is flushed and waited
/// for: the totals are the nodes' own fill and vertex cost, and the frames are slower than usual.
/// </summary>
public static partial class DrawProfile
{
    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("OROVANE_DRAW_PROFILE") == "1";

    private static readonly Dictionary<string, (double Ms, long Count)> _totals = new(StringComparer.Ordinal);
    private static int _frames;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    private static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        try { GlFinish(); }
        catch (DllNotFoundException) { Enabled = false; }
        catch (EntryPointNotFoundException) { Enabled = false; }
    }

    // What a flush and wait cost with nothing drawn, taken off every node's time.
    private static double _empty = double.NaN;

    private static double Empty()
    {
        var samples = new List<double>();
        for (int i = 0; i < 41; i++)
        {
            Wait();
            long t = Stopwatch.GetTimestamp();
            Wait();
            samples.Add((Stopwatch.GetTimestamp() - t) * 1000.0 / Stopwatch.Frequency);
        }
        samples.Sort();
        return samples[samples.Count / 2];
    }

    public static long Start()
    {
        if (double.IsNaN(_empty)) _empty = Empty();
        Wait();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Kinds (as the report names them, or a prefix ending in '*') whose nodes are not drawn
    /// (OROVANE_DRAW_SKIP=a,b): what a frame saves without them, in the usual batched drawing.
    /// </summary>
    private static readonly string[] _skip = (Environment.GetEnvironmentVariable("OROVANE_DRAW_SKIP") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static bool Skips => _skip.Length > 0;

    public static bool Skipped(Node n)
    {
        var key = KeyOf(n);
        foreach (var s in _skip)
            if (s.EndsWith('*') ? key.StartsWith(s[..^1], StringComparison.Ordinal) : key == s) return true;
        return false;
    }

    private static string KeyOf(Node n) => n switch
    {
        Label l => l.OutlineWidth > 0.2f ? "Label (outlined)" : "Label",
        Image i when n.GetType() == typeof(Image) => "Image " + i.Picture,
        _ => n.GetType().Name,
    };

    public static void Stop(Node n, long started)
    {
        Wait();
        double ms = Math.Max(0, (Stopwatch.GetTimestamp() - started) * 1000.0 / Stopwatch.Frequency - _empty);
        string key = KeyOf(n);
        var (t, c) = _totals.GetValueOrDefault(key);
        _totals[key] = (t + ms, c + 1);
    }

    public static void EndFrame() => _frames++;

    /// <summary>The kinds that cost the most, per frame, largest first.</summary>
    public static string Report(int top = 25)
    {
        var sb = new StringBuilder();
        int frames = Math.Max(1, _frames);
        double all = _totals.Values.Sum(v => v.Ms);
        sb.Append(CultureInfo.InvariantCulture, $"DRAW PROFILE frames={_frames} nodes' own drawing {all / frames:0.000} ms a frame (less {_empty:0.000} ms a node for the wait)\n");
        foreach (var (k, v) in _totals.OrderByDescending(kv => kv.Value.Ms).Take(top))
            sb.Append(CultureInfo.InvariantCulture, $"  {v.Ms / frames,8:0.000} ms  {(double)v.Count / frames,6:0.0} nodes  {k}\n");
        return sb.ToString();
    }

    public static void Reset()
    {
        _totals.Clear();
        _frames = 0;
    }
}
