using System.Diagnostics;
using Orovane.Game.Platform;
using Raylib_cs;

namespace Orovane.Desktop.Rendering;

/// <summary>
/// The system's fonts, found through fontconfig: a bold sans for numbers and titles and a regular
/// sans, loaded once at a large size with mipmaps so they stay smooth at every label size.
/// raylib's built-in font is only the last fallback.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int LoadSize = 96;

    private readonly ILog _log;
    private readonly List<Font> _owned = new();

    public FontLibrary(ILog log) => _log = log;

    public Font Bold { get; private set; }
    public Font Regular { get; private set; }
    public string BoldSource { get; private set; } = "raylib default";
    public string RegularSource { get; private set; } = "raylib default";

    /// <summary>The characters the game's texts use: ASCII, Latin-1 and a few signs.</summary>
    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 383; c++) cps.Add(c);
        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x221E]);
        return cps.ToArray();
    }

    public void Load()
    {
        var cps = Codepoints();
        (Bold, BoldSource) = LoadOne(["sans-serif:bold", "DejaVu Sans:bold", "Liberation Sans:bold"], cps);
        (Regular, RegularSource) = LoadOne(["sans-serif", "DejaVu Sans", "Liberation Sans"], cps);
        _log.Info($"FONTS bold={BoldSource} regular={RegularSource}");
    }

    private (Font, string) LoadOne(string[] patterns, int[] cps)
    {
        foreach (var pattern in patterns)
        {
            var file = Match(pattern);
            if (file is null) continue;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) continue; // raylib reads TrueType/OpenType outlines only
            var font = Raylib.LoadFontEx(file, LoadSize, cps, cps.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                _log.Warn($"FONT {file} FAILED TO LOAD");
                continue;
            }
            var tex = font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            font.Texture = tex;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _owned.Add(font);
            return (font, file);
        }
        _log.Warn("NO SYSTEM FONT FOUND THROUGH FONTCONFIG; USING RAYLIB'S BUILT-IN FONT");
        return (Raylib.GetFontDefault(), "raylib default");
    }

    /// <summary>The file fontconfig picks for a pattern, or null (fontconfig missing, no match).</summary>
    internal static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var outTask = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var file = outTask.Result.Trim();
            return p.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (Exception) { return null; }
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        foreach (var f in _owned) Raylib.UnloadFont(f);
        _owned.Clear();
    }
}
