namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the rake ledger (RAKE_LOG).</summary>
public interface IRakeLog : IMasterStart
{
    /// <summary>Counts one paid spin.</summary>
    void ADD_SPIN();

    /// <summary>Counts a paid win multiple.</summary>
    void ADD_WIN(float ganar);

    /// <summary>Counts one bonus game.</summary>
    void ADD_BONUS();

    /// <summary>The server's reset: the theme's gap rate and the three totals to 0.</summary>
    void DELETE();
}
