using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Machine;

/// <summary>
/// The slot machine: its symbols, paylines and reel weights, the outcome draw and evaluation (on
/// <see cref="SlotCore"/>), the spin sequence and the info slide.
/// </summary>
public sealed class CS_MAQUINA : IMachineLink
{
    private readonly GameContext _ctx;

    public CS_MAQUINA(GameContext ctx)
    {
        _ctx = ctx;
        Journal = new SpinJournal(ctx.Prefs, ctx.Log);
        History = new SpinHistory(ctx.Prefs, ctx.Log);
    }

    /// <summary>The spin journal: every spin from its charge until it is paid and celebrated.</summary>
    public SpinJournal Journal { get; }

    /// <summary>The last settled spins, each added in the write that closes its journal.</summary>
    public SpinHistory History { get; }

    // ---- references set by the composition root ----
    public IMaster MASTER = null!;
    public IReels REELS = null!;
    public IBonusGame BONUS = null!;
    public IBalanceLink BALANCE = null!;
    public IRakeLog RAKE_LOG = null!;
    public ISoundBoard SOUND = null!;
    public ICelebrations WINNER = null!;
    public ISpinButton SPIN_LONGPRESS = null!;

    /// <summary>The popups, for the notice that a spin interrupted by the end of the last game was finished.</summary>
    public IPopups CARTELES = null!;

    /// <summary>The symbol objects under the machine in the scene, in child order; the theme's own when left empty.</summary>
    public CS_SYMBOL[]? Children;

    // ---- state ----
    public CS_SYMBOL[] SYMBOL = [];
    public Image[] simbolos = [];
    public int[,] PERCENTIL = new int[7, 3];
    public int[] MAXIMO = new int[3];
    public string TEXTO_FREQ = "";
    public int[][] LINES = [];
    public Image[] LINES_PAY = Enumerable.Range(0, 5).Select(i => new Image("LINES_PAY_" + i) { Visible = false }).ToArray();
    public Label[] TX_PAY = Enumerable.Range(0, 9).Select(i => new Label("TX_PAY_" + i)).ToArray();
    public bool ENJUEGO { get; set; }
    public bool ENBONUS;
    public Node GO_MAQUINA = new("GO_MAQUINA");
    public Curve curva_info = Curve.EaseInOut(0, 0, 1, 1);

    /// <summary>The math of the machine, built by <see cref="MASTER_START"/>.</summary>
    public SlotCore? Core { get; private set; }

    /// <summary>The last spin's win multiple.</summary>
    public float LastWin { get; private set; }

    public int[] COMB => Core?.COMB ?? [];

    /// <summary>Line counts of the current spin at [line * 7 + symbol].</summary>
    public int[] MI_COMBI => Core?.MI_COMBI ?? [];

    private IPreferences Prefs => _ctx.Prefs;
    private int Lines => MASTER.LINES;

    public void MASTER_START()
    {
        int lines = Lines == 5 ? 5 : 1;
        LINES = SlotCore.PaylineCells.Take(lines).Select(c => (int[])c.Clone()).ToArray();
        _ctx.Log.Info("MIS LINES SON " + lines);
        for (int i = 0; i < LINES_PAY.Length; i++) LINES_PAY[i].Visible = i < lines;

        SYMBOL = Children ?? ThemeSymbols.For(MASTER.ID_APP);
        simbolos = SYMBOL.Select(s => s.SP_imagen).ToArray();

        string theme = MASTER.FREQ;
        if (!Prefs.HasKey(StoreKeys.MAQ_FREQ)) Prefs.SetString(StoreKeys.MAQ_FREQ, theme);
        TEXTO_FREQ = Prefs.GetString(StoreKeys.MAQ_FREQ);
        var weights = new int[21];
        if (!SlotCore.TryParseFreq(TEXTO_FREQ, weights))
        {
            Prefs.SetString(StoreKeys.MAQ_FREQ, theme);
            _ctx.Log.Error("FREQ ERRONEA");
            TEXTO_FREQ = theme;
            SlotCore.TryParseFreq(theme, weights);
        }
        Core = new SlotCore(lines, SYMBOL, weights, _ctx.Log);
        for (int k = 0; k < 21; k++) PERCENTIL[k / 3, k % 3] = weights[k];
        MAXIMO = Core.MAXIMO;

        REELS.CARGAINICIAL(ULTIMO_SYMBOL_INT(0), ULTIMO_SYMBOL_INT(1), ULTIMO_SYMBOL_INT(2));
    }

    private SlotCore C => Core ?? throw new InvalidOperationException("the machine has not started");

    // ---- operations of the draw and the evaluation ----

    public int COOR(int COL, int LINE)
    {
        int cell = COL + 3 * LINE;
        if (_ctx.Log.IsEnabled(LogLevel.Debug)) _ctx.Log.Write(LogLevel.Debug, "\tcarga en [" + COL + ":" + LINE + "] el simbolo " + cell);
        return cell;
    }

    /// <summary>The picture of the symbol in a cell of the current spin.</summary>
    public Image? LOADsimbolos(int reel, int line)
    {
        int s = COMB[COOR(reel, line)];
        return s >= 0 && s < simbolos.Length ? simbolos[s] : null;
    }

    public string SymbolPicture(int symbol) => symbol >= 0 && symbol < simbolos.Length ? simbolos[symbol].Picture : "";

    public int ULTIMO_SYMBOL_INT(int reel, int fila = 0) => C.ULTIMO_SYMBOL_INT(reel);

    public string Namear(int nusimb) => C.Namear(nusimb);

    public void BORRAR_COMBIN() => C.BORRAR_COMBIN();

    public int SELECT_SYMBOL_INT(int reel, int fila)
    {
        var rng = new SystemUniform(_ctx.Random);
        return C.SELECT_SYMBOL_INT(ref rng, reel, fila);
    }

    public int SELECT_SYMBOL_INT_B(int reel, int fila) => C.SELECT_SYMBOL_INT_B(reel, fila);

    /// <summary>A passing picture for a turning reel (counts nothing).</summary>
    public Image SELECT_SYMBOL_SP(int reel)
    {
        var rng = new SystemUniform(_ctx.Random);
        return simbolos[C.SELECT_SYMBOL_SP(ref rng, reel)];
    }

    public void ADD_MICOMBO(int reel, int fila, int simbolo) => C.ADD_MICOMBO(reel, fila, simbolo);

    /// <summary>The outcome draw of a spin under the stored gap rate and forced bonus line chance.</summary>
    public void DRAW()
    {
        var rng = new SystemUniform(_ctx.Random);
        C.Draw(ref rng, Prefs.GetInt(StoreKeys.HUECO), Prefs.GetInt(StoreKeys.BONUS_2));
    }

    public bool COMPROBAR_SUSPENSE() => C.COMPROBAR_SUSPENSE();

    /// <summary>Evaluates the lines, lights the winning cells, sets <see cref="ENBONUS"/>; returns the win multiple.</summary>
    public float COMPROBAR_COMBINACION()
    {
        float g = C.COMPROBAR_COMBINACION(out bool bonus);
        if (bonus) ENBONUS = true;
        foreach (int cell in C.Highlights) REELS.ILUMNINAR(cell % 3, cell / 3 == 0 ? 1 : 0, true);
        Evaluations++;
        return g;
    }

    /// <summary>How many outcomes have been evaluated: the scene lights the win lines of each new one.</summary>
    public int Evaluations { get; private set; }

    public void REFRESCAR_PAYTABLE()
    {
        if (SYMBOL.Length < 7) return;
        var sc = SYMBOL[3].PremioPorScatter;
        float[] pays = [sc[0], sc[1], SYMBOL[0].PremioPorBar, sc[2], SYMBOL[0].PremioPorCombinacion,
            SYMBOL[1].PremioPorCombinacion, SYMBOL[2].PremioPorCombinacion, SYMBOL[4].PremioPorCombinacion, SYMBOL[5].PremioPorCombinacion];
        for (int i = 0; i < TX_PAY.Length; i++) TX_PAY[i].Text = MASTER.NUMBER_PAY(pays[i]);
    }

    // ---- the spin ----

    /// <summary>One paid spin, from the charged bet to the machine being ready again.</summary>
    public IEnumerable<Wait?> SPIN()
    {
        _ctx.Scheduler.Start(BONUS.GOODLUCK(), "GOODLUCK");
        ENJUEGO = true;
        BORRAR_COMBIN();
        BALANCE.REFRESCAR_DATOS();
        SpinEntry entry = null!;
        // Charged by the caller in the same write (its batch holds this one).
        Prefs.Batch(() => entry = DrawAndJournal());
        if (_ctx.Log.IsEnabled(LogLevel.Debug))
            for (int i = 0; i < LINES.Length; i++) _ctx.Log.Write(LogLevel.Debug, C.LineText(i));

        bool s = COMPROBAR_SUSPENSE();
        yield return Wait.For(_ctx.Scheduler.Start(REELS.GIRAR_REELS(s), "GIRAR_REELS"));

        COMPROBAR_COMBINACION();
        foreach (var w in Finish(entry, null)) yield return w;
    }

    /// <summary>Counts the spin, draws its outcome and journals it with what it is worth.</summary>
    private SpinEntry DrawAndJournal()
    {
        int id = Prefs.GetInt(StoreKeys.SPINES) + 1;
        Prefs.SetInt(StoreKeys.SPINES, id);
        DRAW();
        // What the outcome pays, before the reels show it; the lit evaluation after the stop is the same.
        var log = C.Log;
        C.Log = NullLog.Instance;
        float win;
        bool bonus;
        try { win = C.COMPROBAR_COMBINACION(out bonus, highlight: false); }
        finally { C.Log = log; }
        long bet = BALANCE.BET_COINS;
        var entry = new SpinEntry
        {
            Id = id,
            Bet = bet,
            Cells = C.COMB.ToArray(),
            Win = win,
            WinCoins = BALANCE.DINERO_CONVER_BET(win, bet),
            Bonus = bonus ? BonusStage.Due : BonusStage.None,
            // Inside the charge's write: the balance has just lost the bet.
            Before = Prefs.GetLong(StoreKeys.BALANCE) + bet,
            Gap = Prefs.GetInt(StoreKeys.HUECO),
            At = _ctx.Clock.Now,
        };
        Journal.Begin(entry);
        _ctx.Log.Info($"SPIN {id} CHARGED {bet} WORTH {entry.WinCoins}");
        return entry;
    }

    /// <summary>
    /// The rest of a spin once its reels rest: the line win paid (with the ledger and the journal in one
    /// write), the bonus game, the celebration, the journal closed, and the next auto-spin. A payment the
    /// journal already shows is not made again.
    /// </summary>
    private IEnumerable<Wait?> Finish(SpinEntry entry, Action? paid)
    {
        float g = entry.Win;
        LastWin = g;
        bool bonus = entry.Bonus != BonusStage.None;
        if (!entry.WinPaid)
        {
            Prefs.Batch(() =>
            {
                BALANCE.WIN_SPIN_BET(g, entry.Bet);
                if (bonus) RAKE_LOG.ADD_BONUS();
                Journal.Update(e => e with { WinPaid = true });
            });
            if (entry.WinCoins > 0) _ctx.Log.Info($"SPIN {entry.Id} PAID {entry.WinCoins}");
        }

        if (bonus && !entry.PrizePaid)
            yield return Wait.For(_ctx.Scheduler.Start(BONUS.ACTIVAR_BONUS(), "ACTIVAR_BONUS"));
        ENBONUS = false;
        paid?.Invoke();

        // The journal closes once the celebration (which reports a big win to the server) has started.
        long coins = entry.WinCoins;
        if (g > 9f)
        {
            SOUND.SONAR("win_mega");
            var shown = _ctx.Scheduler.Start(WINNER.MEGA_WIN(coins), "MEGA_WIN");
            CloseJournal(entry);
            yield return Wait.For(shown);
        }
        else if (g > 3f)
        {
            SOUND.SONAR("win_big");
            var shown = _ctx.Scheduler.Start(WINNER.BIW_WIN(coins), "BIW_WIN");
            CloseJournal(entry);
            yield return Wait.For(shown);
        }
        else
        {
            if (g > 0f) SOUND.SONAR("win_normal", 0.5f);
            CloseJournal(entry);
        }

        if (BONUS.UPGRADE_LISTO)
        {
            BONUS.UPGRADE_LISTO = false;
            while (BONUS.EN_UPGRADE) yield return Wait.Seconds(0.3);
        }

        if (BALANCE.AUTO)
        {
            // The next spin waits for the celebration's backdrop to clear, then the pause: halved in
            // turbo, which a toggle during the pause changes at once.
            while (WINNER.Showing) yield return Wait.NextFrame;
            double paused = _ctx.Scheduler.GameTime;
            yield return Wait.Until(() => _ctx.Scheduler.GameTime >= paused + AutoPause - 1e-7);
            // A press in that half second ended the series: no further spin is charged.
            if (BALANCE.AUTO)
            {
                BALANCE.RESPIN();
                yield break;
            }
        }
        ENJUEGO = false;
        SPIN_LONGPRESS.CAMBIAR_BOTON("NORMAL");
    }

    private void CloseJournal(SpinEntry entry)
    {
        // The history's entry goes in the journal's closing write: a spin is recalled once it is settled, once.
        Prefs.Batch(() =>
        {
            if (Journal.Open is not { } open) return;
            Journal.Close();
            History.Append(HistoryOf(open));
        });
        _ctx.Log.Info($"SPIN {entry.Id} CLOSED");
    }

    /// <summary>A closing spin as the history keeps it; the balance after counts its line win and bonus prize only.</summary>
    private HistoryEntry HistoryOf(SpinEntry s)
    {
        var lines = new List<LineWin>();
        for (int i = 0; i < LINES.Length; i++)
        {
            float w = C.LineWin(s.Cells, i);
            if (w > 0f) lines.Add(new LineWin(i + 1, BALANCE.DINERO_CONVER_BET(w, s.Bet)));
        }
        long win = s.WinPaid ? s.WinCoins : 0;
        long prize = s is { Bonus: BonusStage.Drawn, PrizePaid: true } ? s.PrizeCoins : 0;
        // A journal written before the balance was kept: the balance now is taken as the spin's end.
        long before = s.Before >= 0 ? s.Before : Prefs.GetLong(StoreKeys.BALANCE) - win - prize + s.Bet;
        return new HistoryEntry
        {
            Spin = s.Id,
            At = s.At ?? _ctx.Clock.Now,
            Bet = s.Bet,
            Cells = (int[])s.Cells.Clone(),
            Lines = lines,
            Win = win,
            Bonus = s.Bonus != BonusStage.None,
            Prize = prize,
            Before = before,
            After = before - s.Bet + win + prize,
            Gap = s.Gap ?? Prefs.GetInt(StoreKeys.HUECO),
        };
    }

    /// <summary>
    /// Settles the spin the journal shows open (the last game ended between its charge and its end):
    /// the reels stop on its drawn cells, what it still owes is paid once, a plain notice tells the
    /// player, and the journal is closed. The outcome is never drawn again.
    /// </summary>
    public void RESUME()
    {
        Journal.Check();
        History.Check();
        string stored = Prefs.GetString(StoreKeys.SPIN_JOURNAL);
        _ctx.Log.Info("SPIN JOURNAL AT START " + (stored.Length == 0 ? "empty" : stored));
        if (Journal.Open is { } open) _ctx.Scheduler.Start(Settle(open), "SETTLE");
    }

    private IEnumerable<Wait?> Settle(SpinEntry entry)
    {
        _ctx.Log.Info($"SPIN {entry.Id} RESUMED OWES {entry.Owed}");
        ENJUEGO = true;
        BORRAR_COMBIN();
        for (int cell = 0; cell < SlotCore.Cells; cell++) C.Place(cell, entry.Cells[cell]);
        var turn = _ctx.Scheduler.Start(REELS.GIRAR_REELS(false), "GIRAR_REELS");
        REELS.STOP_REELS();
        yield return Wait.For(turn);
        COMPROBAR_COMBINACION();
        foreach (var w in Finish(entry, () =>
        {
            // what reached the balance in this settlement, by the journal (a level reward may be paid meanwhile)
            long paid = (Journal.Spin?.Worth ?? 0) - (entry.Worth - entry.Owed);
            _ctx.Log.Info($"SPIN {entry.Id} SETTLED PAID {paid}");
            CARTELES.AVISO("SPIN RESUMED\nYour last spin was cut short. It has been finished: " + (
                paid > 0 ? $"{MASTER.NUMBER_INT(paid)} coins paid."
                : entry.Worth > 0 ? "its win had already been paid."
                : "no win this time."));
        })) yield return w;
    }

    /// <summary>The pause between auto-spins: half a second, a quarter in turbo.</summary>
    public double AutoPause => Prefs.GetBool(StoreKeys.TURBO) ? 0.25 : 0.5;

    /// <summary>Asks the reels to stop as fast as they can.</summary>
    public void STOP() => REELS.STOP_REELS();

    public IEnumerable<Wait?> MOSTRARINFO() => Slide("MOSTRARINFO", new Vec2(0, 0), new Vec2(0, 740));

    public IEnumerable<Wait?> OCULTARINFO() => Slide("OCULTARINFO", new Vec2(0, 740), new Vec2(0, 0));

    private IEnumerable<Wait?> Slide(string name, Vec2 from, Vec2 to)
    {
        _ctx.Log.Info(name);
        // 0 to 1.05 by 0.025 a step, by the elapsed time: 42 steps at any frame rate.
        foreach (var w in Paced.Over(_ctx.Scheduler, Paced.Steps(42), f => GO_MAQUINA.Position = Vec2.Lerp(from, to, curva_info.Evaluate(f * 1.05f))))
            yield return w;
        GO_MAQUINA.Position = to;
    }
}
