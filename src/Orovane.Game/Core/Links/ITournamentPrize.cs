namespace Orovane.Game.Core.Links;

/// <summary>What the tournament result popup asks of the tournament (CS_TORNEO).</summary>
public interface ITournamentPrize
{
    /// <summary>Credits a finished tournament's stored prize once, forgets it and closes the popup.</summary>
    void COLLECT_TORNEO();
}
