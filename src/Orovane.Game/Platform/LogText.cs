using System.Globalization;
using System.Text;

namespace Orovane.Game.Platform;

/// <summary>
/// Makes a log line safe for a terminal and a log file: every control character (C0, DEL, C1),
/// line breaks included, is written as a visible escape, so bytes from a server or a file can
/// neither drive the terminal (ESC sequences, BEL) nor forge or split a line (CR, LF, NUL).
/// </summary>
public static class LogText
{
    public static string Escape(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        int first = -1;
        for (int i = 0; i < line.Length; i++)
            if (NeedsEscape(line[i])) { first = i; break; }
        if (first < 0) return line;

        var sb = new StringBuilder(line.Length + 16);
        sb.Append(line, 0, first);
        for (int i = first; i < line.Length; i++)
        {
            char c = line[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                '\0' => @"\0",
                _ => @"\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    // Line and paragraph separators end a line in some terminals and viewers too.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
