using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>
/// The one pending gift of coins ("REGALO"). A player may close the gift popup and collect later, so
/// a new gift adds to what is still pending instead of replacing it: no reward is lost by arriving
/// while another waits. The heading is the newest gift's.
/// </summary>
public static class PendingGift
{
    public static void Add(IPreferences prefs, string heading, long coins)
    {
        long pending = Math.Max(0, prefs.GetLong(StoreKeys.REGALO));
        long total = coins > 0 && pending > long.MaxValue - coins ? long.MaxValue : pending + coins;
        prefs.Batch(() =>
        {
            prefs.SetString(StoreKeys.REGALO_TEXTO, heading);
            prefs.SetLong(StoreKeys.REGALO, total);
        });
    }
}
