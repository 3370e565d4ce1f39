using Orovane.Game.Core;
using Orovane.Game.Effects;
using Orovane.Game.Platform;
using Orovane.Game.Popups;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core.Links;

/// <summary>The big-win notice to the game server; the server link fills it in.</summary>
public interface IWinnerReport
{
    /// <summary>Starts the one-shot request (type 1 big win, 2 mega win); never waited for.</summary>
    void WINNER(int tipo);
}
