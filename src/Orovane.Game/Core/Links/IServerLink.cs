namespace Orovane.Game.Core.Links;

/// <summary>What other subsystems ask of the server link (CS_SERVER).</summary>
public interface IServerLink : IMasterStart
{
    /// <summary>The big-win notice: starts the one-shot request (type 1 big win, 2 mega win); never waited for.</summary>
    void WINNER(int tipo);
}
