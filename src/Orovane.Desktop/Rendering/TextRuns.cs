using Orovane.Game.Platform.SceneModel;

namespace Orovane.Desktop.Rendering;

/// <summary>A piece of a label's line: plain text or the coin icon.</summary>
public readonly record struct TextRun(string Text, bool Coin);

/// <summary>Splits label text into lines and runs, turning every "&lt;sprite=0&gt;" into a coin run.</summary>
public static class TextRuns
{
    public static List<List<TextRun>> Parse(string? text)
    {
        var lines = new List<List<TextRun>>();
        foreach (var raw in (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var runs = new List<TextRun>();
            int at = 0;
            while (at <= raw.Length)
            {
                int tag = raw.IndexOf(Label.CoinTag, at, StringComparison.Ordinal);
                if (tag < 0)
                {
                    if (at < raw.Length) runs.Add(new TextRun(raw[at..], false));
                    break;
                }
                if (tag > at) runs.Add(new TextRun(raw[at..tag], false));
                runs.Add(new TextRun("", true));
                at = tag + Label.CoinTag.Length;
            }
            lines.Add(runs);
        }
        return lines;
    }
}
