/*
 * Finds the system language by taking the first locale variable that is not blank and reducing its
 * value to a language code. Detect picks the variable through the lookup function it is given and
 * passes the value to FromLocale, which does the parsing and can also be called alone. Chinese is
 * decided from the territory; other codes go to a fixed table and ignore the territory. A code
 * that matches neither gives Unknown, not an exception.
 */
using Orovane.Game.Platform;

namespace Orovane.Desktop.Platform;

/// <summary>
/// The system language as the locale variables give it (LC_ALL, then LC_MESSAGES, then LANG, as the
/// C library reads them): "de_DE.UTF-8" is German, "zh_TW" Chinese Traditional, "C" or nothing Unknown.
/// </summary>
public static class LanguageFromEnvironment
{
    /// <summary>
    /// Lookup ignores case, so "DE" finds "de". Old and new codes may share a language ("iw" and
    /// "he"). "zh" has no entry because FromLocale handles it before reaching the table.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    public static SystemLanguage Detect(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            // The first value that is not blank decides, even when it maps to Unknown: LC_ALL=C
            // with LANG=de_DE gives Unknown, not German.
            var v = env(name);
            if (!string.IsNullOrWhiteSpace(v)) return FromLocale(v);
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>Maps a POSIX locale name (language[_TERRITORY][.codeset][@modifier]) to the language.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var s = locale.Trim();
        // The codeset and modifier go before the split below, because a codeset may hold a hyphen:
        // "de.UTF-8" would otherwise split into "de.UTF" and "8", and no language would match.
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        // At most two pieces, so "zh-Hant-TW" has the territory "Hant-TW", which matches no case
        // below and gives plain Chinese.
        var parts = s.Split(['_', '-'], 2);
        var lang = parts[0];
        var territory = parts.Length > 1 ? parts[1] : "";
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
            return territory.ToUpperInvariant() switch
            {
                "TW" or "HK" or "MO" => SystemLanguage.ChineseTraditional,
                "CN" or "SG" => SystemLanguage.ChineseSimplified,
                _ => SystemLanguage.Chinese,
            };
        return ByCode.TryGetValue(lang, out var l) ? l : SystemLanguage.Unknown;
    }
}
