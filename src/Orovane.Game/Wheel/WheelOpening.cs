using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Platform;

namespace Orovane.Game.Wheel;

/// <summary>
/// The daily wheel between its opening and the credit of its prize, as the store keeps it: open and
/// unspun, or spun with its drawn segment, and whether the x10 cursor was bought for it. A wheel the
/// game left open is opened again at the next launch of the daily bonus and lands on the same segment.
/// With <see cref="Open"/> false the record only keeps an x10 the store delivered while no wheel was
/// open, for the next opening.
/// </summary>
/// <remarks>Stored under <see cref="StoreKeys.DIARIO_ABIERTO"/> as <c>v1;open=0|1;drawn=-1..17;x10=0|1</c>.</remarks>
public sealed record WheelOpening(bool Open, int Drawn, bool X10)
{
    private const string Version = "v1";

    /// <summary>An opening whose segment is not drawn yet.</summary>
    public const int NotDrawn = -1;

    public static readonly WheelOpening Unspun = new(true, NotDrawn, false);

    public bool IsDrawn => Drawn >= 0;

    public string Format() =>
        string.Create(CultureInfo.InvariantCulture, $"{Version};open={(Open ? 1 : 0)};drawn={Drawn};x10={(X10 ? 1 : 0)}");

    /// <summary>
    /// The stored record, or null when there is none. A record that does not parse is logged and
    /// counts as an open, unspun wheel: the player is never robbed of a day's prize by a bad write.
    /// </summary>
    public static WheelOpening? Read(IPreferences prefs, ILog log)
    {
        if (!prefs.HasKey(StoreKeys.DIARIO_ABIERTO)) return null;
        string text = prefs.GetString(StoreKeys.DIARIO_ABIERTO);
        if (text.Length == 0) return null;
        if (TryParse(text, out var opening)) return opening;
        log.Error("DIARIO_ABIERTO MALFORMED, taken as an open wheel not spun: \"" + (text.Length > 200 ? text[..200] : text) + "\"");
        return Unspun;
    }

    public static bool TryParse(string text, out WheelOpening? opening)
    {
        opening = null;
        if (!SpinJournal.TryFields(text, Version, out var f) || f.Count != 3) return false;
        if (f.GetValueOrDefault("open") is not ("0" or "1") || f.GetValueOrDefault("x10") is not ("0" or "1")
            || !int.TryParse(f.GetValueOrDefault("drawn"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int drawn)
            || drawn < NotDrawn || drawn >= WheelPrizes.Segments)
            return false;
        opening = new WheelOpening(f["open"] == "1", drawn, f["x10"] == "1");
        return true;
    }

    public void Write(IPreferences prefs) => prefs.SetString(StoreKeys.DIARIO_ABIERTO, Format());
}
