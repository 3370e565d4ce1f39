using Orovane.Game.Bonus;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Economy;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Economy;

/// <summary>
/// The game of one theme as the composition root wires it, on a manual clock, with recording stand-ins
/// for the sound board, the celebrations and the spin button's face, and reels that keep the real
/// timings without drawing (or the animated reels and the real spin button, when asked).
/// </summary>
internal sealed class HeadlessGame
{
    public readonly GameContext Ctx;
    public readonly MemoryLog Log = new(LogLevel.Info);
    public readonly GameRoot Root;
    public readonly RecordingSound Sound;
    public readonly RecordingCelebrations Winner;
    public readonly RecordingSpinButton Button = new();
    public readonly ManualInput Input = new();

    /// <param name="takeOffers">Takes the bonus game's first offer as soon as the choice opens (a test of the choice itself turns it off).</param>
    /// <param name="purchases">Builds the in-app store on the game's context; none means nothing can be bought.</param>
    /// <param name="services">Changes the services the game is built with (a push service, ...), given its context.</param>
    public HeadlessGame(int theme = 0, int seed = 1, Action<HeadlessGame>? beforeStart = null, bool animated = false, IPreferences? prefs = null,
        bool takeOffers = true, Func<GameContext, IPurchaseService>? purchases = null, Func<GameContext, GameServices, GameServices>? services = null)
    {
        Ctx = GameContext.Headless(prefs: prefs, log: Log, seed: seed);
        Sound = new RecordingSound(Ctx);
        Winner = new RecordingCelebrations(Ctx);
        var built = new GameServices
        {
            Reels = animated ? null : m => new HeadlessReels(Ctx) { MAQUINA = m },
            SoundBoard = Sound,
            Celebrations = Winner,
            SpinButton = animated ? null : Button,
            Input = Input,
            Purchases = purchases?.Invoke(Ctx),
        };
        Root = GameRoot.Create(Ctx, theme, services?.Invoke(Ctx, built) ?? built);
        if (takeOffers) Ctx.Scheduler.AddUpdate(() => { if (Bonus.ESPERANDO_RESPUESTA) Bonus.BOTON_TAKE(); });
        beforeStart?.Invoke(this);
        Root.Start();
    }

    public CS_MASTER Master => Root.MASTER;
    public CS_CARTELES Carteles => Root.CARTELES;
    public CS_MAQUINA Maquina => Root.MAQUINA;
    public CS_BALANCE Balance => Root.BALANCE;
    public RAKE_LOG Rake => Root.RAKE_LOG;
    public CS_BONUS Bonus => Root.BONUS;

    /// <summary>The timing reels the machine spins (not with <c>animated</c>).</summary>
    public HeadlessReels Reels => Root.MachineReels as HeadlessReels ?? throw new InvalidOperationException("this game spins the animated reels");

    public IPreferences Prefs => Ctx.Prefs;
    public Scheduler Scheduler => Ctx.Scheduler;

    /// <summary>Every reel shows the one symbol that has weight, always in the middle row.</summary>
    public void ForceLine(int symbol) => ForceReels(symbol, symbol, symbol);

    /// <summary>Each reel shows one symbol, always in the middle row.</summary>
    public void ForceReels(int s0, int s1, int s2)
    {
        var w = new int[21];
        w[s0 * 3 + 0] = 1;
        w[s1 * 3 + 1] = 1;
        w[s2 * 3 + 2] = 1;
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
