using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>What the server link asks of the rake ledger (RAKE_LOG).</summary>
public interface IRakeLedgerLink
{
    /// <summary>Resets the gap rate to the theme's default and the three totals to 0.</summary>
    void DELETE();
}
