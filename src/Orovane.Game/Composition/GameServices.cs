using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Core.Links;
using Orovane.Game.Core;
using Orovane.Game.Scene;
using Orovane.Game.Machine;
using Orovane.Game.Economy;
using Orovane.Game.Popups;
using Orovane.Game.Bonus;
using Orovane.Game.Server;
using Orovane.Game.Effects;

namespace Orovane.Game.Composition;

/// <summary>The platform services a run of the game hands to the composition root; absent ones get headless stand-ins.</summary>
public sealed record GameServices
{
    public IInput Input { get; init; } = new ManualInput();
    public IAudio Audio { get; init; } = new HeadlessAudio();

    /// <summary>The HTTP client of the server link; none means the game plays offline.</summary>
    public IHttp? Http { get; init; }

    public IPushService? Push { get; init; }
}
