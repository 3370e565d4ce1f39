/*
 * Turns the device's language into a two-letter code through one static dictionary, filled once
 * when the type is initialised and only read here afterwards. Callers should go through the lookup
 * method, because indexing the table directly throws for a language that has no entry. The mapping
 * cannot be reversed: Catalan and Spanish both give "ES", and all three Chinese values give "CN".
 * Entries use indexer syntax, so a language listed twice would silently keep the later code
 * instead of failing.
 */
using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>System language to the country code sent to the server and used as a push tag.</summary>
public static class CountryCodes
{
    // Kept exactly as the server and the push tags expect them, odd ones included ("BJ", "HK", "JR", "FU", "SP").
    public static readonly IReadOnlyDictionary<SystemLanguage, string> Table = new Dictionary<SystemLanguage, string>
    {
        [SystemLanguage.Afrikaans] = "ZA",
        [SystemLanguage.Arabic] = "SA",
        [SystemLanguage.Basque] = "US",
        [SystemLanguage.Belarusian] = "BY",
        [SystemLanguage.Bulgarian] = "BJ",
        [SystemLanguage.Catalan] = "ES",
        [SystemLanguage.Chinese] = "CN",
        [SystemLanguage.Czech] = "HK",
        [SystemLanguage.Danish] = "DK",
        [SystemLanguage.Dutch] = "BE",
        [SystemLanguage.English] = "US",
        [SystemLanguage.Estonian] = "EE",
        [SystemLanguage.Faroese] = "FU",
        [SystemLanguage.Finnish] = "FI",
        [SystemLanguage.French] = "FR",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Greek] = "JR",
        [SystemLanguage.Hebrew] = "IL",
        [SystemLanguage.Hungarian] = "HU",
        [SystemLanguage.Icelandic] = "IS",
        [SystemLanguage.Indonesian] = "ID",
        [SystemLanguage.Italian] = "IT",
        [SystemLanguage.Japanese] = "JP",
        [SystemLanguage.Korean] = "KR",
        [SystemLanguage.Latvian] = "LV",
        [SystemLanguage.Lithuanian] = "LT",
        [SystemLanguage.Norwegian] = "NO",
        [SystemLanguage.Polish] = "PL",
        [SystemLanguage.Portuguese] = "PT",
        [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.SerboCroatian] = "SP",
        [SystemLanguage.Slovak] = "SK",
        [SystemLanguage.Slovenian] = "SI",
        [SystemLanguage.Spanish] = "ES",
        [SystemLanguage.Swedish] = "SE",
        [SystemLanguage.Thai] = "TH",
        [SystemLanguage.Turkish] = "TR",
        [SystemLanguage.Ukrainian] = "UA",
        [SystemLanguage.Vietnamese] = "VN",
        [SystemLanguage.ChineseSimplified] = "CN",
        [SystemLanguage.ChineseTraditional] = "CN",
        [SystemLanguage.Unknown] = "US",
    };

    /// <summary>
    /// A language without an entry takes the code stored under Unknown, so it gives "US", the same
    /// result as English or Basque. The Unknown entry must therefore stay in the table: without it,
    /// each miss would throw KeyNotFoundException instead of falling back.
    /// </summary>
    public static string Lookup(SystemLanguage language) =>
        Table.TryGetValue(language, out var code) ? code : Table[SystemLanguage.Unknown];
}
