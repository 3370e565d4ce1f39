using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Bonus;

/// <summary>
/// Where a bonus game stands between its first offer and the prize taken: the spin that started it,
/// the offer it is on and, once drawn, that offer's draw. Written with each step that changes it, so
/// a game closed mid-way resumes at the same offer (a drawn offer is never drawn again, and a refused
/// one never comes back). The prize taken is the spin journal's from there on.
/// </summary>
/// <remarks>Stored under <see cref="StoreKeys.BONUS_PLAY"/> as <c>v1;spin=ID;offer=1..4;drawn=0|1;selected=BITS;sum=MULTIPLE;x2=N</c>.</remarks>
public sealed record BonusPlay(long Spin, int Offer, BonusOffer? Drawn)
{
    private const string Version = "v1";

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var d = Drawn ?? default;
        return string.Create(c, $"{Version};spin={Spin};offer={Offer};drawn={(Drawn is null ? 0 : 1)};selected={d.Selected};sum={d.Sum.ToString("R", c)};x2={d.X2}");
    }

    /// <summary>Reads a stored record; null (and a log line) for anything that is not one.</summary>
    public static BonusPlay? Read(IPreferences prefs, ILog log)
    {
        string text = prefs.GetString(StoreKeys.BONUS_PLAY);
        if (text.Length == 0) return null;
        if (TryParse(text, out var play)) return play;
        log.Error("BONUS PLAY MALFORMED, ignored: \"" + (text.Length > 200 ? text[..200] : text) + "\"");
        return null;
    }

    public static bool TryParse(string text, out BonusPlay? play)
    {
        play = null;
        if (!SpinJournal.TryFields(text, Version, out var f) || f.Count != 6) return false;
        var c = CultureInfo.InvariantCulture;
        if (!long.TryParse(f.GetValueOrDefault("spin"), NumberStyles.None, c, out long spin)
            || !int.TryParse(f.GetValueOrDefault("offer"), NumberStyles.None, c, out int offer) || offer is < 1 or > 4
            || f.GetValueOrDefault("drawn") is not ("0" or "1")
            || !int.TryParse(f.GetValueOrDefault("selected"), NumberStyles.None, c, out int selected) || selected >= 1 << BaleBoard.Bales
            || !float.TryParse(f.GetValueOrDefault("sum"), NumberStyles.Float, c, out float sum) || !float.IsFinite(sum) || sum < 0
            || !int.TryParse(f.GetValueOrDefault("x2"), NumberStyles.None, c, out int x2) || x2 > 9)
            return false;
        bool drawn = f["drawn"] == "1";
        play = new BonusPlay(spin, offer, drawn ? new BonusOffer { Selected = selected, Sum = sum, X2 = x2 } : null);
        return true;
    }
}
