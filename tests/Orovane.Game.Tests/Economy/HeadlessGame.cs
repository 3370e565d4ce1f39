using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Economy;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Popups;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Core.Links;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Economy;

/// <summary>The machine, balance and ledger of one theme wired as the game wires them, on a manual clock.</summary>
internal sealed class HeadlessGame
{
    public readonly GameContext Ctx;
    public readonly MemoryLog Log = new(LogLevel.Info);
    public readonly CS_MASTER Master;
    public readonly CS_CARTELES Carteles;
    public readonly CS_MAQUINA Maquina;
    public readonly CS_BALANCE Balance;
    public readonly RAKE_LOG Rake;
    public readonly HeadlessReels Reels;
    public readonly RecordingSound Sound;
    public readonly RecordingCelebrations Winner;
    public readonly RecordingSpinButton Button = new();
    public readonly FirstOfferBonusGame Bonus;

    public HeadlessGame(int theme = 0, int seed = 1, Action<HeadlessGame>? beforeStart = null)
    {
        Ctx = GameContext.Headless(log: Log, seed: seed);
        Master = new CS_MASTER(Ctx, theme);
        Carteles = new CS_CARTELES(Ctx);
        Maquina = new CS_MAQUINA(Ctx);
        Balance = new CS_BALANCE(Ctx);
        Rake = new RAKE_LOG(Ctx);
        Reels = new HeadlessReels(Ctx) { MAQUINA = Maquina };
        Sound = new RecordingSound(Ctx);
        Winner = new RecordingCelebrations(Ctx);
        Bonus = new FirstOfferBonusGame(Ctx) { BALANCE = Balance, X2Lamp = theme == 0 };

        Master.CARTELES = Carteles;
        Master.MAQUINA = Maquina;
        Master.BALANCE = Balance;
        Master.RAKE_LOG = Rake;
        Master.CurrentBetCoins = () => Balance.ARR_BET.Length == 25 ? Balance.ARR_BET[Math.Clamp(Ctx.Prefs.GetInt("BET"), 0, 24)] : 10;
        Maquina.MASTER = Master;
        Maquina.REELS = Reels;
        Maquina.BONUS = Bonus;
        Maquina.BALANCE = Balance;
        Maquina.RAKE_LOG = Rake;
        Maquina.SOUND = Sound;
        Maquina.WINNER = Winner;
        Maquina.SPIN_LONGPRESS = Button;
        Balance.MASTER = Master;
        Balance.MAQUINA = Maquina;
        Balance.RAKE_LOG = Rake;
        Balance.SOUND = Sound;
        Balance.SPIN_LONGPRESS = Button;
        Rake.MASTER = Master;
        beforeStart?.Invoke(this);
        Master.Start();
    }

    public IPreferences Prefs => Ctx.Prefs;
    public Scheduler Scheduler => Ctx.Scheduler;

    /// <summary>Every reel shows the one symbol that has weight, always in the middle row.</summary>
    public void ForceLine(int symbol)
    {
        var w = new int[21];
        for (int r = 0; r < 3; r++) w[symbol * 3 + r] = 1;
        Prefs.SetString("MAQ_FREQ", string.Join("-", w));
        Prefs.SetInt("HUECO", -1);
        Maquina.MASTER_START();
        Rake.MASTER_START();
    }

    /// <summary>Symbols with a chosen pay for three of symbol 4.</summary>
    public static CS_SYMBOL[] SymbolsPaying(float threeOfFour)
    {
        var s = ThemeSymbols.For(0);
        s[4].PremioPorCombinacion = threeOfFour;
        return s;
    }

    public bool RunUntilIdle(double limit = 30) => Scheduler.RunUntil(() => !Maquina.ENJUEGO, limit);
}
