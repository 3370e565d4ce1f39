using BenchmarkDotNet.Attributes;
using Orovane.Game.Core;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Simulation;

namespace Orovane.Benchmarks;

/// <summary>
/// One outcome draw and evaluation of the machine (the game's headless path), per theme, with the
/// simulator's generator and with the game's own; and with the per-spin diagnostic lines hidden
/// by the log level, which must cost nothing.
/// </summary>
[MemoryDiagnoser]
public class SpinBenchmarks
{
    private SlotCore _core = null!;
    private SlotCore _silent = null!;
    private FastUniform _fast;
    private SystemUniform _system;
    private int _bonus2;

    [Params(0, 1)]
    public int Theme;

    [GlobalSetup]
    public void Setup()
    {
        var theme = MachineTheme.For(Theme);
        // a log that shows Info but hides Debug, as the game runs
        _core = theme.CreateCore(new MemoryLog(LogLevel.Info));
        _silent = theme.CreateCore(NullLog.Instance);
        _fast = new FastUniform(1);
        _system = new SystemUniform(new Random(1));
        _bonus2 = theme.Bonus2;
    }

    [Benchmark(Baseline = true)]
    public float DrawAndEvaluate()
    {
        _core.Draw(ref _fast, 30, _bonus2);
        return _core.COMPROBAR_COMBINACION(out _, highlight: false);
    }

    /// <summary>The same with a log that drops everything: equal to the baseline when hidden lines cost nothing.</summary>
    [Benchmark]
    public float DrawAndEvaluateNullLog()
    {
        _silent.Draw(ref _fast, 30, _bonus2);
        return _silent.COMPROBAR_COMBINACION(out _, highlight: false);
    }

    [Benchmark]
    public float DrawAndEvaluateWithHighlights()
    {
        _core.Draw(ref _fast, 30, _bonus2);
        return _core.COMPROBAR_COMBINACION(out _, highlight: true);
    }

    [Benchmark]
    public float DrawAndEvaluateGameGenerator()
    {
        _core.Draw(ref _system, 30, _bonus2);
        return _core.COMPROBAR_COMBINACION(out _, highlight: true);
    }
}

/// <summary>The simulator's whole spin (ledger, draw, evaluation, bonus prize, progressive board), per theme.</summary>
public class SpinSimulatorBenchmarks
{
    private SimulatedPlayer _player = null!;

    [Params(0, 1, 2)]
    public int Theme;

    [GlobalSetup]
    public void Setup() => _player = new SimulatedPlayer(MachineTheme.For(Theme), 1, BonusStrategy.TakeFirst);

    [Benchmark(OperationsPerInvoke = 1000)]
    public void ThousandSpins() => _player.Run(1000);
}
