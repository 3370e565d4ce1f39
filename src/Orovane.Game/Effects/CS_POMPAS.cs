using Orovane.Game.Core;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Effects;

/// <summary>
/// Rising bubbles: the emitter jumps to one of its candidate places (the children of
/// <see cref="ROOT"/>) and lets out bursts of bubbles, then moves on.
/// </summary>
public sealed class CS_POMPAS
{
    private readonly GameContext _ctx;

    public CS_POMPAS(GameContext ctx, Node root, ParticleEmitter pompas)
    {
        _ctx = ctx;
        ROOT = root;
        this.pompas = pompas;
    }

    /// <summary>The object whose children are the places the bubbles rise from.</summary>
    public Node ROOT { get; }
    public ParticleEmitter pompas;
    public Random Random = new();

    /// <summary>The start hook: the bubble cycle, for as long as the scene lives.</summary>
    public void Start() => _ctx.Scheduler.Start(CICLO(), "CS_POMPAS");

    public IEnumerable<Wait?> CICLO()
    {
        while (true)
        {
            var places = ROOT.Children.Where(c => !ReferenceEquals(c, pompas)).ToList();
            if (places.Count > 0) pompas.Position = places[Random.Next(0, places.Count)].Position;
            yield return Wait.Seconds(Random.Next(1, 3));
            for (int i = 0; i < 3; i++)
            {
                pompas.Emit(Random.Next(2, 6));
                yield return Wait.Seconds(Between(0.1, 0.2));
            }
            pompas.Emit(Random.Next(2, 6));
            while (true)
            {
                int r = Random.Next(0, 99);
                if (r % 3 == 0)
                {
                    yield return Wait.Seconds(Between(0.1, 0.5));
                    break;
                }
                yield return Wait.Seconds(Between(0.1, 0.3));
                pompas.Emit(Random.Next(1, 4));
            }
            pompas.Emit(Random.Next(2, 4));
        }
    }

    // Both ends can come out.
    private double Between(double from, double to) => from + (to - from) * (Random.Next(0, 1_000_001) / 1_000_000.0);
}
