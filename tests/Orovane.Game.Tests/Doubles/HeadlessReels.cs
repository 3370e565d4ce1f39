using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tests.Doubles;

/// <summary>
/// Reels without pictures: the turn's timing (acceleration, the staggered stop orders, the normal or
/// suspense stop) on the scheduler, the cells each reel comes to rest on, and the lights asked for.
/// Lets the machine run headless on the virtual clock.
/// </summary>
public sealed class HeadlessReels : IReels
{
    /// <summary>Acceleration: about 18 animation steps of one frame.</summary>
    public const double AccelerationSeconds = 0.3;

    /// <summary>A normal stop: about 15 steps of one frame.</summary>
    public const double NormalStopSeconds = 0.25;

    /// <summary>A suspense stop: about 184 steps of one frame.</summary>
    public const double SuspenseStopSeconds = 184 / 60.0;

    private readonly GameContext _ctx;
    private readonly bool[] _atRest = [true, true, true];
    private readonly int[][] _shown = [[-1, -1, -1], [-1, -1, -1], [-1, -1, -1]];
    private readonly List<(int Reel, int Line)> _lit = new();

    public HeadlessReels(GameContext ctx) => _ctx = ctx;

    /// <summary>The machine whose drawn cells the reels stop on.</summary>
    public CS_MAQUINA? MAQUINA;

    public bool STOP_SPIN { get; private set; }
    public int paso { get; private set; }

    /// <summary>Game time at which each reel last came to rest.</summary>
    public double[] RestedAt { get; } = new double[3];

    /// <summary>Game time at which each stop order went out in the last turn.</summary>
    public double[] StopOrderedAt { get; } = new double[3];

    public bool LastSuspense { get; private set; }
    public int Turns { get; private set; }

    /// <summary>The three cells (top, middle, bottom) a reel shows at rest; -1 is a gap.</summary>
    public IReadOnlyList<int> Shown(int reel) => _shown[reel];

    public IReadOnlyList<(int Reel, int Line)> Lit => _lit;

    public void CARGAINICIAL(int s1, int s2, int s3)
    {
        int[] s = [s1, s2, s3];
        for (int r = 0; r < 3; r++) _shown[r] = [-1, s[r], -1];
    }

    public IEnumerable<Wait?> GIRAR_REELS(bool SUPENSE)
    {
        STOP_SPIN = false;
        LastSuspense = SUPENSE;
        Turns++;
        _lit.Clear();
        double start = _ctx.Scheduler.GameTime;
        for (int r = 0; r < 3; r++) _atRest[r] = false;
        yield return Wait.Seconds(0.25);
        for (int i = 0; i < 5; i++)
        {
            paso++;
            if (!STOP_SPIN) yield return Wait.Seconds(0.05);
        }
        for (int a = 0; a < 3; a++)
        {
            for (int i = 0; i < 4; i++)
            {
                paso++;
                if (!STOP_SPIN) yield return Wait.Seconds(0.1);
            }
            int middle = MAQUINA?.COMB[a + 3] ?? -1;
            if (_ctx.Log.IsEnabled(LogLevel.Debug)) _ctx.Log.Write(LogLevel.Debug, "(MAQUINA.COMB[(a+3)] " + middle);
            StopOrderedAt[a] = _ctx.Scheduler.GameTime;
            _ctx.Scheduler.Start(StopReel(a, start, a == 2 && SUPENSE), "REEL_STOP_" + a);
        }
        while (!_atRest[2]) yield return Wait.Seconds(0.05);
    }

    private IEnumerable<Wait?> StopReel(int reel, double turnStart, bool suspense)
    {
        if (_ctx.Log.IsEnabled(LogLevel.Debug)) _ctx.Log.Write(LogLevel.Debug, "STOP SYMBOL:" + (MAQUINA?.COMB[reel + 3] ?? -1) + " REEL:" + reel);
        double accelerated = turnStart + AccelerationSeconds;
        double wait = Math.Max(0, accelerated - _ctx.Scheduler.GameTime);
        if (wait > 0) yield return Wait.Seconds(wait);
        yield return Wait.Seconds(suspense ? SuspenseStopSeconds : NormalStopSeconds);
        var comb = MAQUINA?.COMB;
        if (comb is not null) _shown[reel] = [comb[reel], comb[reel + 3], comb[reel + 6]];
        if (comb is not null && comb[reel + 3] >= 0) { _shown[reel][0] = -1; _shown[reel][2] = -1; }
        RestedAt[reel] = _ctx.Scheduler.GameTime;
        _atRest[reel] = true;
    }

    public void STOP_REELS() => STOP_SPIN = true;

    public void ILUMNINAR(int reel, int line, bool ilu) => _lit.Add((reel, line));

    public bool PARADA(int reel) => _atRest[reel];
}
