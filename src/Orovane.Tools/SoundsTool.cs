using System.CommandLine;
using System.Globalization;
using Orovane.Game.Effects;

namespace Orovane.Tools;

/// <summary>Renders every synthesized clip of the game to WAV files, to listen to them outside the game.</summary>
public sealed class SoundsTool : ITool
{
    public string Name => "sounds";
    public string Summary => "render the game's synthesized clips to WAV files (--out DIR)";

    public Command CreateCommand()
    {
        var output = ToolArgs.Valued("--out", "DIR",
            "the folder to write one NAME.wav per clip into (16-bit mono); each clip is listed with its name, seconds, peak and RMS",
            v => string.IsNullOrWhiteSpace(v) ? throw new ArgumentException("--out DIR is required") : v);
        output.Required = true;
        var command = new Command(Name, Summary) { output };
        command.SetAction(p => Run(p.GetValue(output)!));
        return command;
    }

    private static int Run(string dir)
    {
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
