using System.Globalization;
using Orovane.Game.Effects;

namespace Orovane.Tools;

/// <summary>Renders every synthesized clip of the game to WAV files, to listen to them outside the game.</summary>
public sealed class SoundsTool : ITool
{
    public string Name => "sounds";
    public string Summary => "render the game's synthesized clips to WAV files (--out DIR)";

    public int Run(string[] args)
    {
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "-h" or "--help")
            {
                Console.WriteLine("usage: Orovane.Tools sounds --out DIR");
                Console.WriteLine("  writes one NAME.wav per clip (16-bit mono) and lists name, seconds, peak and RMS");
                return 0;
            }
            if (args[i] == "--out" && i + 1 < args.Length) dir = args[++i];
            else throw new ArgumentException($"unknown argument '{args[i]}'");
        }
        if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("--out DIR is required");

        Directory.CreateDirectory(dir);
        int silent = 0;
        foreach (var clip in SoundLibrary.RenderAll())
        {
            // Clip names are our own constants, but keep them to a plain file name all the same.
            string file = Path.Combine(dir, string.Concat(clip.Name.Select(c => char.IsLetterOrDigit(c) || c is '_' or '+' or '-' ? c : '_')) + ".wav");
            File.WriteAllBytes(file, SoundWav.Encode(clip));
            if (clip.Rms < 0.01) silent++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{clip.Name,-24} {clip.Seconds,6:0.000} s  peak {clip.Peak:0.00}  rms {clip.Rms:0.000}{(clip.Loop ? "  loop" : "")}"));
        }
        if (silent > 0)
        {
            Console.Error.WriteLine($"sounds: {silent} clip(s) are nearly silent");
            return 1;
        }
        return 0;
    }
}
