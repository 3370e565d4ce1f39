using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tests.Reels;

/// <summary>A machine with a fixed drawn grid. Passing pictures are "pass_" pictures, so a result picture is never confused with one.</summary>
public sealed class FixedMachine : IReelsMachine
{
    private readonly Random _random;
    public FixedMachine(int seed = 1) => _random = new Random(seed);

    public int[] Cells = [0, 1, 2, 3, 4, 5, 6, 0, 1];
    public IReadOnlyList<int> COMB => Cells;

    public static string Picture(int symbol) => symbol < 0 ? "" : "sym_" + symbol;

    public Image SELECT_SYMBOL_SP(int reel) => new("", "pass_" + _random.Next(7));
    public Image LOADsimbolos(int reel, int line) => new("", Picture(Cells[reel + 3 * line]));
    public Image SYMBOL_IMAGEN(int symbol) => new("", Picture(symbol));
}

/// <summary>Records what the reels play, with the game time it was asked for.</summary>
public sealed class SoundRecorder(Scheduler scheduler) : ISoundBoard
{
    public readonly List<(string Name, double At)> Played = new();
    public readonly List<(bool On, double At)> Spin = new();
    public void SONAR(string ID) => Played.Add((ID, scheduler.GameTime));
    public void SONAR(string ID, float volumen) => SONAR(ID);
    public void SONAR(float lapsus, string ID) => SONAR(ID);
    public void SPINER(bool MODO) => Spin.Add((MODO, scheduler.GameTime));
    public void SONAR_AS(string ID, bool modo) { }
    public void Ruleta(bool modo) { }
    public int Count(string name) => Played.Count(p => p.Name == name);
}

/// <summary>Three reels on a virtual clock, with frame-by-frame watching of when each stop order and rest happens.</summary>
public sealed class ReelRig
{
    public const double Frame = 1.0 / 60.0;

    public readonly ManualClock Clock = new();
    public readonly MemoryLog Log = new();
    public readonly GameContext Ctx;
    public readonly CS_REELS Reels;
    public readonly FixedMachine Machine = new();
    public readonly SoundRecorder Sound;

    public readonly double?[] StopOrderAt = new double?[3];
    public readonly double?[] RestAt = new double?[3];
    public Sequence? Turn;

    public ReelRig(int seed = 7)
    {
        Ctx = GameContext.Headless(clock: Clock, log: Log, seed: seed);
        Reels = new CS_REELS(Ctx) { MAQUINA = Machine };
        Sound = new SoundRecorder(Ctx.Scheduler);
        Reels.SOUND = Sound;
        Reels.CARGAINICIAL(5, 5, 6);
    }

    public CS_REEL this[int reel] => Reels.CS_REEL_[reel];
    public double Now => Ctx.Scheduler.GameTime;

    public void Spin(bool suspense = false)
    {
        Array.Clear(StopOrderAt);
        Array.Clear(RestAt);
        Turn = Ctx.Scheduler.Start(Reels.GIRAR_REELS(suspense), "GIRAR_REELS");
    }

    /// <summary>Runs frames until the turn ends (at most <paramref name="limit"/> seconds), calling <paramref name="each"/> after every frame.</summary>
    public void RunTurn(double limit = 8, Action? each = null, double frame = Frame)
    {
        double spent = 0;
        while (Turn is { IsDone: false } && spent < limit)
        {
            Clock.Advance(frame);
            spent += frame;
            Ctx.Scheduler.Tick();
            Watch();
            each?.Invoke();
        }
        Assert.True(Turn!.IsDone, "the turn did not end");
        Assert.False(Turn.Failed, "the turn failed: " + string.Join(" | ", Log.Lines.TakeLast(3)));
    }

    public void Watch()
    {
        for (int r = 0; r < 3; r++)
        {
            if (StopOrderAt[r] is null && this[r].listo_stop) StopOrderAt[r] = Now;
            if (StopOrderAt[r] is not null && RestAt[r] is null && this[r].EnParada) RestAt[r] = Now;
        }
    }

    /// <summary>The picture whose centre faces the player (rim angle 0), or null when a gap is in front.</summary>
    public static int? FrontSlot(Drum d) => SlotAtRim(d, 0f);

    /// <summary>The picture whose rim angle is <paramref name="rim"/> degrees (positive is up), if any sits there.</summary>
    public static int? SlotAtRim(Drum d, float rim)
    {
        for (int i = 0; i < Drum.Faces; i++)
        {
            double a = ((45.0 * i - d.Angle - rim) % 360 + 360) % 360;
            if (a < 1e-3 || a > 360 - 1e-3) return i;
        }
        return null;
    }
}
