using System.Globalization;

namespace Orovane.Game.Core;

/// <summary>
/// The culture every number and stored date uses: en-US, with a plain blank before AM/PM.
/// ICU's en-US writes a narrow no-break space there; stored dates and the server use the blank.
/// </summary>
public static class GameCulture
{
    public static readonly CultureInfo EnUs = Build();

    private static CultureInfo Build()
    {
        var c = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
        var f = c.DateTimeFormat;
        f.ShortDatePattern = "M/d/yyyy";
        f.LongTimePattern = "h:mm:ss tt";
        f.ShortTimePattern = "h:mm tt";
        f.AMDesignator = "AM";
        f.PMDesignator = "PM";
        c.NumberFormat.NumberGroupSeparator = ",";
        c.NumberFormat.NumberDecimalSeparator = ".";
        return CultureInfo.ReadOnly(c);
    }

    /// <summary>Makes en-US the culture of the current thread and of new threads.</summary>
    public static void Install()
    {
        CultureInfo.CurrentCulture = EnUs;
        CultureInfo.CurrentUICulture = EnUs;
        CultureInfo.DefaultThreadCurrentCulture = EnUs;
        CultureInfo.DefaultThreadCurrentUICulture = EnUs;
    }

    /// <summary>A moment as date text: "3/7/2024 5:04:09 PM".</summary>
    public static string FormatDate(DateTime moment) => moment.ToString("G", EnUs);

    /// <summary>Parses date text in en-US, accepting either blank before AM/PM.</summary>
    public static bool TryParseDate(string? text, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Replace('\u202F', ' ').Replace('\u00A0', ' ').Trim();
        return DateTime.TryParse(t, EnUs, DateTimeStyles.AllowWhiteSpaces, out moment);
    }
}
