using Orovane.Game.Platform;

namespace Orovane.Game.Server;

/// <summary>What the server link asks of the rake ledger (RAKE_LOG).</summary>
public interface IRakeLedgerLink
{
    /// <summary>Resets the gap rate to the theme's default and the three totals to 0.</summary>
    void DELETE();
}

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
