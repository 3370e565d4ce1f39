using Orovane.Game.Platform;

namespace Orovane.Game.Core;

/// <summary>The platform services a run of the game hands to the composition root; absent ones get headless stand-ins.</summary>
public sealed record GameServices
{
    public IInput Input { get; init; } = new ManualInput();
    public IAudio Audio { get; init; } = new HeadlessAudio();

    /// <summary>The HTTP client of the server link; none means the game plays offline.</summary>
    public IHttp? Http { get; init; }

    public IPushService? Push { get; init; }
}
