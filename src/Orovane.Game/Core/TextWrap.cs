using System.Text;

namespace Orovane.Game.Core;

/// <summary>Labels draw their lines as given; texts of unknown length are broken into lines here.</summary>
public static class TextWrap
{
    /// <summary>
    /// Breaks each line of the text into lines of at most <paramref name="width"/> characters at spaces
    /// (a longer word, a path, is cut). Line breaks already in the text are kept.
    /// </summary>
    public static string Wrap(string text, int width)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        var sb = new StringBuilder();
        var paragraphs = (text ?? "").Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            int column = 0;
            foreach (var word in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                for (var rest = word; rest.Length > 0;)
                {
                    var piece = rest.Length > width ? rest[..width] : rest;
                    rest = rest[piece.Length..];
                    if (column > 0 && column + 1 + piece.Length > width) { sb.Append('\n'); column = 0; }
                    else if (column > 0) { sb.Append(' '); column++; }
                    sb.Append(piece);
                    column += piece.Length;
                }
            }
        }
        return sb.ToString();
    }
}
