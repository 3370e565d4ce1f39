using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Core.Links;

namespace Orovane.Game.Server;

/// <summary>
/// The ledger's reset on the store alone, until the ledger object is wired: the gap rate back to the
/// theme's default and the totals to 0. The ledger itself also reloads its in-memory copies.
/// </summary>
public sealed class RakeLedgerReset(IPreferences prefs, Func<int> themeHueco) : IRakeLedgerLink
{
    public void DELETE()
    {
        prefs.SetInt("HUECO", themeHueco());
        prefs.SetFloat("RAKE_WIN", 0);
        prefs.SetFloat("RAKE_SPIN", 0);
        prefs.SetFloat("RAKE_BONUS", 0);
    }
}
