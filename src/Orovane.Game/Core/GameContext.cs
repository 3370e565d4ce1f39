using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core;

/// <summary>
/// The services every object of the game is built with. The composition root makes one per run;
/// tests make one with in-memory stand-ins and a manual clock.
/// </summary>
public sealed class GameContext
{
    public GameContext(IPreferences prefs, Scheduler scheduler, ILog log, IDevice device, GameSettings settings, Random? random = null)
    {
        Prefs = prefs;
        Scheduler = scheduler;
        Log = log;
        Device = device;
        Settings = settings;
        Random = random ?? new Random();
    }

    public IPreferences Prefs { get; }
    public Scheduler Scheduler { get; }
    public IClock Clock => Scheduler.Clock;
    public ILog Log { get; }
    public IDevice Device { get; }
    public GameSettings Settings { get; }

    /// <summary>The game's uniform generator (unseeded in the game; seeded in tests and the simulator).</summary>
    public Random Random { get; }

    /// <summary>A headless context on a manual clock with an in-memory store, for tests and tools.</summary>
    public static GameContext Headless(IPreferences? prefs = null, ManualClock? clock = null, ILog? log = null, int? seed = null, GameSettings? settings = null)
    {
        var l = log ?? new MemoryLog();
        return new GameContext(
            prefs ?? new MemoryPreferences(l),
            new Scheduler(clock ?? new ManualClock(), l),
            l,
            new HeadlessDevice(),
            settings ?? GameSettings.Defaults(),
            seed is null ? new Random() : new Random(seed.Value));
    }
}
