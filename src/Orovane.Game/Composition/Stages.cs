using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Scene;

namespace Orovane.Game.Composition;

/// <summary>
/// Puts a running game into a state worth a picture (for the README, the docs and visual checks) and
/// then asks the device to quit, which photographs the window. Each stage plays the game the way a
/// player would: the welcome gift is collected by its own button, spins go through the spin button.
/// </summary>
public static class Stages
{
    public static readonly string[] Names = ["idle", "turning", "win", "info", "lines-win", "welcome", "bigwin", "megawin", "megawin-end", "turbo", "quit", "notice", "bonus", "bonus-choice", "upgrade", "wheel", "wheel-spin", "wheel-win", "calendar", "shop", "piggy", "received", "sale", "offer-today", "tournament", "tournament-live", "tournament-milestone", "tournament-empty", "tournament-result", "tournament-result-other", "login", "profile", "friends", "ad", "ad-end", "bet-lowered", "hud-long", "rate", "sweep", "history"];

    private static readonly string[] StagedFriends = ["Bruno Lima", "Chloe Martin", "Diego Ruiz"];

    /// <summary>Real seconds into the ad at which the "ad" stage photographs it.</summary>
    public const double AdStageSeconds = 4.9;

    /// <summary>Real seconds into the ad at which the "ad-end" stage photographs its end card, the reward still to come.</summary>
    public const double AdEndStageSeconds = 13.6;

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    public static Sequence Start(GameRoot g, string stage) => g.Context.Scheduler.Start(Run(g, stage), "STAGE " + stage);

    private static IEnumerable<Wait?> Run(GameRoot g, string stage)
    {
        var log = g.Context.Log;
        log.Info("STAGE " + stage);
        // A bonus game on the way (one a spin cut short by the last game resumes, or one the stage's
        // spins start) is answered like a player would, except where it is the picture.
        var answers = g.Context.Scheduler.Start(AnswerBonus(g), "STAGE BONUS ANSWERS");

        // The first start greets with the welcome gift, then asks for a login: answer them like a
        // player until the cabinet has been free of popups, at rest, for a while (the welcome stage
        // keeps them).
        double quiet = stage == "welcome" ? 1.5 : 0;
        while (quiet < 1.5)
        {
            yield return Wait.Seconds(0.25);
            quiet = g.AnswerPopup() || g.MAQUINA.ENJUEGO ? 0 : quiet + 0.25;
        }
        if (stage is "bonus" or "bonus-choice") g.Context.Scheduler.Stop(answers);

        switch (stage)
        {
            case "welcome":
                // The first start's greeting, left as the player finds it.
                yield return Wait.Until(() => g.CARTELES.MainShown == "WELCOME");
                yield return Wait.Seconds(1.2);
                break;
            case "turning":
                Tap(g);
                yield return Wait.Seconds(0.7);
                break;
            case "win":
                // Auto-spin until a spin lights a winning payline.
                g.SPIN_LONGPRESS.PointerDown(0);
                yield return Wait.Until(() => !g.SPIN_LONGPRESS.isDown);
                g.SPIN_LONGPRESS.PointerUp(0);
                yield return Wait.Until(() => g.Scene.WinLines.Any(l => l.Visible));
                // Stop the series here, so the picture shows the win at rest.
                g.BALANCE.AUTO = false;
                yield return Wait.Seconds(2); // the win plate has counted up
                break;
            case "lines-win":
                {
                    // Five lines: reels of nothing but the first bar and the forced line's layouts, four in five
                    // of which fill two lines; one line: three different bars, which pay as any three bars.
                    int want = g.MASTER.LINES == 5 ? 2 : 1;
                    ForceWinLines(g);
                    for (int tries = 0; tries < 12 && g.Scene.WinLineView.Won.Count < want; tries++)
                    {
                        Tap(g);
                        yield return Wait.Until(() => g.MAQUINA.ENJUEGO);
                        // A big win may bring a popup after it (a rating request): answer it like a player.
                        for (double calm = 0; calm < 1.5;)
                        {
                            yield return Wait.Seconds(0.25);
                            calm = g.AnswerPopup() || g.MAQUINA.ENJUEGO ? 0 : calm + 0.25;
                        }
                    }
                    log.Info("STAGE lines-win: lines " + string.Join(", ", g.Scene.WinLineView.Won.Select(l => (l + 1) + " = " + g.Scene.WinLineView.Amount(l))));
                    // A line alone on its plate, a little into its turn.
                    yield return Wait.Until(() => want == 1 || g.Scene.WinLineView.ShownLine >= 0);
                    yield return Wait.Seconds(0.3);
                    break;
                }
            case "sweep":
                // The diagonal beam caught in the middle of the machine, the lamps chasing (and in Coralind the bubbles rising).
                yield return Wait.Seconds(2.5);
                g.LIGHTS.LUCES.StartSweep(2);
                yield return Wait.Seconds(0.05); // the sweep has set out
                yield return Wait.Until(() => g.LIGHTS.LUCES.a is >= 0.45f and < 1f);
                break;
            case "info":
                g.BALANCE.INFO();
                yield return Wait.Until(() => g.BALANCE.MODO_INFO);
                yield return Wait.Seconds(0.2);
                break;
            case "quit":
                // The back key on the bare cabinet: the game asks before it quits.
                g.CARTELES.ATRAS();
                yield return Wait.Until(() => g.CARTELES.MainShown == "SALIR");
                yield return Wait.Seconds(0.8);
                break;
            case "rate":
                // The rating prompt a first mega win brings, its stars twinkling.
                g.CARTELES.MOSTRAR("RATE");
                yield return Wait.Until(() => g.CARTELES.MainShown == "RATE");
                yield return Wait.Seconds(1.0);
                break;
            case "notice":
                g.CARTELES.AVISO("SPIN RESUMED\nYour last spin was cut short. It has been finished: 80 coins paid.");
                yield return Wait.Until(() => g.CARTELES.MainShown == "AVISO");
                yield return Wait.Seconds(0.8);
                break;
            case "bonus" or "bonus-choice":
                ForceBonusLine(g);
                Tap(g);
                if (stage == "bonus")
                {
                    // The first offer being revealed under the drum roll, two bales lit.
                    yield return Wait.Until(() => g.BONUS.OfferNumber == 1 && g.BONUS.premio > 0);
                    yield return Wait.Seconds(1.6);
                }
                else
                {
                    // The choice, while the offer is on the screen.
                    yield return Wait.Until(() => g.BONUS.ESPERANDO_RESPUESTA && g.BONUS.TX_Bonus_10.Text.Length > 0);
                    yield return Wait.Seconds(0.2);
                }
                break;
            case "upgrade":
                if (g.MASTER.ID_APP != 2)
                {
                    log.Info("STAGE upgrade: this theme has no progressive board");
                    yield return Wait.Seconds(0.5);
                    break;
                }
                // Nineteen lamps lit: the next spin lights the last one and the upgrade follows it.
                g.Context.Prefs.SetInt(StoreKeys.MAQ_BONUS_SPINES, 19);
                g.Context.Prefs.SetInt(StoreKeys.MAQ_BONUS_BET_(g.BALANCE.BET), 19);
                g.BONUS.Get_cantidades();
                Tap(g);
                yield return Wait.Until(() => g.BONUS.Upgrading && g.BONUS.UPGRADE.Visible);
                yield return Wait.Seconds(2.2);
                break;
            case "wheel" or "wheel-spin" or "wheel-win":
                // The daily wheel, as the first start finds it: ready, the bonus button's press opens it.
                GameScene.Press(g.Scene.BTN_BONUS, g.BALANCE.PULSAR_BONUS);
                yield return Wait.Until(() => g.DIARIO.ESPERANDO_SPIN);
                if (stage == "wheel")
                {
                    // Turning idly, the spin button offered.
                    yield return Wait.Seconds(0.8);
                    break;
                }
                g.DIARIO.SPIN.SendPointerDown(0);
                g.DIARIO.SPIN.SendPointerUp(0);
                if (stage == "wheel-spin") yield return Wait.Seconds(1.1);
                else
                {
                    // Landed: the winning segment lit and its prize on the centre piece.
                    yield return Wait.Until(() => g.DIARIO.Text_win_x1.Text.Length > 0);
                    yield return Wait.Seconds(0.3);
                }
                break;
            case "calendar":
                // The first day of the calendar, with the wheel ready: the calendar button's press.
                GameScene.Press(g.Scene.BTN_DIARY, g.BALANCE.PULSAR_DIARY);
                yield return Wait.Until(() => g.CARTELES.MainShown == "DIARY");
                yield return Wait.Seconds(0.9);
                break;
            case "shop" or "received":
                // The shop from its button beside the balance.
                Click(g.Scene.BTN_SHOP);
                yield return Wait.Until(() => g.CARTELES.MainShown == "TIENDA");
                yield return Wait.Seconds(0.9);
                if (stage == "shop") break;
                // The 10-dollar pack, bought through the store's sheet like a player.
                Click(g.COMPRAS.BUY_TIENDA[2]);
                if (g.Purchases.Store is LocalPurchaseService { Mode: LocalPurchaseMode.Confirm } store)
                {
                    yield return Wait.Until(() => store.SheetOpen);
                    yield return Wait.Seconds(0.5);
                    Click(store.BuyButton);
                }
                yield return Wait.Until(() => g.CARTELES.MainShown == "RECIBIDA");
                yield return Wait.Seconds(0.9);
                break;
            case "piggy":
                // A piggy bank that some play has filled, from its button beside the bonus.
                g.Context.Prefs.SetFloat(StoreKeys.CERDO, 2150);
                Click(g.Scene.BTN_PIGGY);
                yield return Wait.Until(() => g.CARTELES.MainShown == "CERDO");
                yield return Wait.Seconds(0.9);
                break;
            case "sale":
                // The timed sale a later start offers, with its 30 seconds running.
                g.Context.Prefs.SetString(StoreKeys.TIME_OFERTA, GameCulture.FormatDate(g.Context.Clock.Now.AddSeconds(30)));
                g.COMPRAS.UpdateSaleCountdown();
                g.CARTELES.MOSTRAR("OFERTA_TIEMPO");
                yield return Wait.Until(() => g.CARTELES.MainShown == "OFERTA_TIEMPO");
                yield return Wait.Seconds(1.2);
                break;
            case "offer-today":
                // The offer of the day a later start greets with (the first start keeps it quiet).
                g.CARTELES.MOSTRAR("OFERTA_TODAY");
                yield return Wait.Until(() => g.CARTELES.MainShown == "OFERTA_TODAY");
                yield return Wait.Seconds(0.9);
                break;
            case "tournament-milestone":
                {
                    // The count of players passes 25 between two refreshes: the badge celebrates it.
                    g.SERVER.TORNEO = new StagedTournament();
                    g.SERVER.CAMERA_COLOR = new StagedTournament();
                    StageRanking(g.TORNEO);
                    g.TORNEO.PLAYER = 24;
                    g.TORNEO.CHANGE();
                    g.TORNEO.PLAYER = 26;
                    g.TORNEO.CHANGE();
                    yield return Wait.Seconds(1.6);
                    break;
                }
            case "tournament" or "tournament-empty":
                {
                    // A running tournament as a refresh draws it, the marquee some way into its line. The
                    // server's own refreshes (every few seconds) are kept off the panel for the picture.
                    g.SERVER.TORNEO = new StagedTournament();
                    g.SERVER.CAMERA_COLOR = new StagedTournament();
                    if (stage == "tournament-empty") g.Context.Scheduler.Start(g.TORNEO.MOSTRAR_TORNEO(false));
                    else
                    {
                        StageRanking(g.TORNEO);
                        g.TORNEO.CHANGE();
                        g.MARQUESILLA.FORMATOS("TOURNAMENT NOW:@  -  @EVENING CUP@NIGHT CUP@1425@MORNING CUP@44925@  -  GOOD LUCK!  ");
                    }
                    yield return Wait.Seconds(3.5);
                    break;
                }
            case "tournament-live":
                {
                    // The server's own tournament as it comes: the panel filled and its clock running.
                    var t = g.TORNEO;
                    double since = g.Context.Scheduler.GameTime;
                    // Rivals join over the first minutes: four rows, or whatever there is after a while.
                    yield return Wait.Until(() => t.Redraws > 0 && (t.ARRAY_IDS.All(id => id != 0) || g.Context.Scheduler.GameTime - since > 30));
                    string before = t.INFO_TIME.Text;
                    yield return Wait.Seconds(2.5);
                    log.Info("STAGE tournament-live: " + t.NAME + ", time " + before + " -> " + t.INFO_TIME.Text
                        + ", rows " + string.Join(" | ", t.LIST_NAME.Select(n => n.Text)));
                    break;
                }
            case "tournament-result" or "tournament-result-other":
                {
                    // A finished tournament's result, as the server's answer stores it and asks for its popup.
                    g.SERVER.TORNEO = new StagedTournament();
                    bool first = stage == "tournament-result";
                    g.Context.Prefs.SetInt(StoreKeys.TORNEOWINNER_PREMIO, first ? 150_000 : 7_500);
                    g.Context.Prefs.SetInt(StoreKeys.TORNEOWINNER_POS, first ? 1 : 7);
                    g.CARTELES.INI_CARTEL_WINNER_TORNEO();
                    yield return Wait.Until(() => g.CARTELES.MainShown == "TORNEO");
                    yield return Wait.Seconds(1.2);
                    break;
                }
            case "login":
                {
                    // The network's sign-in dialog over the game, a name typed in.
                    if (g.FACE.FB is not LocalSocialService social) break;
                    yield return Wait.Until(() => g.SERVER.Online);
                    g.CARTELES.MOSTRAR("MENU");
                    yield return Wait.Seconds(0.6);
                    Click(g.FACE.BTN_LOGIN);
                    yield return Wait.Until(() => social.SheetOpen);
                    social.Sheet.Name.Text = "Ana Souza";
                    social.Sheet.Email.Text = "ana@example.com";
                    // Game time stands still under the dialog: wait in real seconds.
                    yield return Wait.RealSeconds(0.6);
                    break;
                }
            case "profile" or "friends":
                {
                    // Logged in: the menu's card with the player's picture, or the friends' panel with theirs.
                    if (g.FACE.FB is not LocalSocialService social) break;
                    yield return Wait.Until(() => g.SERVER.Online);
                    if (stage == "friends")
                    {
                        // A few other players of this server join the network first.
                        foreach (var name in StagedFriends)
                        {
                            var other = new LocalSocialService(new MemoryPreferences(), g.Context.Scheduler, log, g.FACE.HTTP, g.Context.Settings.SocialAppId)
                            {
                                ServerUrl = social.ServerUrl,
                                Mode = LocalSignInMode.Accept,
                                AutoAnswer = (name, ""),
                            };
                            bool joined = false;
                            other.LogInWithReadPermissions(Social.Facebook_mio.ReadPermissions, _ => joined = true);
                            yield return Wait.Until(() => joined);
                        }
                    }
                    social.Mode = LocalSignInMode.Accept;
                    social.AutoAnswer = ("Ana Souza", "ana@example.com");
                    // From the menu's card, as a player logs in.
                    g.CARTELES.MOSTRAR("MENU");
                    yield return Wait.Seconds(0.6);
                    Click(g.FACE.BTN_LOGIN);
                    yield return Wait.Until(() => g.FACE.spritemio is not null);
                    // The first login's reward comes back from the server: collected like a player would.
                    yield return Wait.Until(() => g.CARTELES.MainShown == "REGALO");
                    yield return Wait.Until(() => !g.AnswerPopup());
                    yield return Wait.Seconds(0.5);
                    if (stage == "profile") g.CARTELES.MOSTRAR("MENU");
                    else
                    {
                        g.FACE.OPEN_FRIENDS();
                        yield return Wait.Until(() => g.FACE.Friends.Count > 0);
                    }
                    yield return Wait.Seconds(1.5);
                    break;
                }
            case "turbo":
                // The toggle lit, the reels mid-turn on their way to a quick stop.
                if (!g.Scene.TURBO.On) g.Scene.TURBO.TOGGLE();
                Tap(g);
                yield return Wait.Seconds(0.3);
                break;
            case "megawin-end":
                {
                    // The mega win's last moment: the count has reached the whole amount, the banner still up.
                    g.WINNER.SERVER = new UnreportedWins(log);
                    const long amount = 120_000;
                    string total = g.MASTER.NUMBER_INT(amount);
                    g.Context.Scheduler.Start(g.WINNER.MEGA_WIN(amount), "STAGE " + stage);
                    yield return Wait.Until(() => g.WINNER.tx_MEGAWIN.Text == total);
                    yield return Wait.Seconds(0.05);
                    break;
                }
            case "bigwin" or "megawin":
                // The celebration alone, for its picture: no coins are paid and nothing is reported
                // to the server, since no spin won them.
                g.WINNER.SERVER = new UnreportedWins(log);
                long coins = stage == "bigwin" ? 25_000 : 120_000;
                g.Context.Scheduler.Start(stage == "bigwin" ? g.WINNER.BIW_WIN(coins) : g.WINNER.MEGA_WIN(coins), "STAGE " + stage);
                yield return Wait.Seconds(1.4);
                break;
            case "ad" or "ad-end":
                // The rewarded video mid-play (its pop with the sparkles) or at its end card, the reward still counting down.
                // The ad holds the game's time, so the wait is in real seconds.
                if (g.ADS.ADS is not { IsSupported: true } ads)
                {
                    log.Info("STAGE ad: this run has no ads service");
                    break;
                }
                yield return Wait.Until(() => ads.IsReady(g.ADS.placementId));
                g.ADS.ShowAd();
                yield return Wait.RealSeconds(stage == "ad" ? AdStageSeconds : AdEndStageSeconds);
                break;
            case "bet-lowered":
                // A bet of 25,000 with 7,500 coins: the spin lowers it to 5,000 and says so.
                g.Context.Prefs.SetLong(StoreKeys.BALANCE, 7_500);
                g.Context.Prefs.SetInt(StoreKeys.BET, 10);
                g.BALANCE.CAMBIO_BALANCE(0);
                g.BALANCE.REFRESCAR_DATOS();
                yield return Wait.Seconds(0.3);
                Tap(g);
                yield return Wait.Seconds(0.45);
                break;
            case "hud-long":
                // The longest texts the top bar holds: a 15-digit balance and a three-figure level.
                g.Context.Prefs.SetLong(StoreKeys.BALANCE, 999_999_999_999_999);
                g.Context.Prefs.SetInt(StoreKeys.LEVEL, 999);
                g.Context.Prefs.SetLong(StoreKeys.EXP, (Economy.CS_BALANCE.NEWEXP(998) + Economy.CS_BALANCE.NEWEXP(999)) / 2);
                g.BALANCE.CAMBIO_BALANCE(0);
                g.BALANCE.REFRESCAR_DATOS();
                yield return Wait.Seconds(1.5); // the balance has counted to its end
                break;
            case "history":
                {
                    // A few spins, some made to win and one to start the bonus game, then the history
                    // opened from the menu like a player would.
                    var prefs = g.Context.Prefs;
                    string freq = prefs.GetString(StoreKeys.MAQ_FREQ);
                    int gap = prefs.GetInt(StoreKeys.HUECO), bonus2 = prefs.GetInt(StoreKeys.BONUS_2);
                    string[] plan = ["plain", "win", "plain", "plain", "win", "bonus", "plain", "win"];
                    foreach (var kind in plan)
                    {
                        if (kind == "win") ForceSmallWin(g);
                        else if (kind == "bonus") ForceBonusLine(g);
                        Tap(g);
                        yield return Wait.Until(() => g.MAQUINA.ENJUEGO);
                        while (g.MAQUINA.ENJUEGO)
                        {
                            g.AnswerPopup();
                            yield return Wait.Seconds(0.25);
                        }
                        if (kind == "plain") continue;
                        prefs.SetString(StoreKeys.MAQ_FREQ, freq);
                        prefs.SetInt(StoreKeys.HUECO, gap);
                        prefs.SetInt(StoreKeys.BONUS_2, bonus2);
                        g.MAQUINA.MASTER_START();
                        g.RAKE_LOG.MASTER_START();
                    }
                    yield return Wait.Until(() => !g.AnswerPopup());
                    yield return Wait.Seconds(0.5);
                    g.CARTELES.MOSTRAR("MENU");
                    yield return Wait.Seconds(0.6);
                    Click((Platform.SceneModel.Button)g.CARTELES.MENU_PANEL.Find("MENU_HISTORY")!);
                    yield return Wait.Until(() => g.CARTELES.MainShown == "HISTORY");
                    yield return Wait.Seconds(1.0);
                    break;
                }
            default:
                yield return Wait.Seconds(0.5);
                break;
        }
        log.Info("STAGE " + stage + " READY");
        g.Context.Device.Quit();
    }

    /// <summary>
    /// Makes the next spin start the bonus game, as a test rig would: the five-line theme's forced bonus
    /// line at every spin; on the one-line themes a third reel of nothing but the bonus symbol, no gaps.
    /// </summary>
    private static void ForceBonusLine(GameRoot g)
    {
        var prefs = g.Context.Prefs;
        prefs.SetInt(StoreKeys.BONUS_2, 1000);
        if (g.MASTER.LINES == 1)
        {
            var w = SlotCore.ParseFreq(prefs.GetString(StoreKeys.MAQ_FREQ));
            for (int symbol = 0; symbol < 7; symbol++) w[symbol * 3 + 2] = symbol == 6 ? 1 : 0;
            prefs.SetString(StoreKeys.MAQ_FREQ, string.Join("-", w));
            prefs.SetInt(StoreKeys.HUECO, -1);
        }
        g.MAQUINA.MASTER_START();
        g.RAKE_LOG.MASTER_START();
    }

    // Winning outcomes for the lines stage, no gap on the one line. With the first bar the only symbol,
    // the forced bonus line's "bonus" cells hold that bar too, so no bonus game starts.
    private static void ForceWinLines(GameRoot g)
    {
        var prefs = g.Context.Prefs;
        var w = new int[21];
        if (g.MASTER.LINES == 5) w[0] = w[1] = w[2] = 1;
        else w[0 * 3 + 0] = w[1 * 3 + 1] = w[2 * 3 + 2] = 1;
        prefs.SetString(StoreKeys.MAQ_FREQ, string.Join("-", w));
        prefs.SetInt(StoreKeys.HUECO, -1);
        prefs.SetInt(StoreKeys.BONUS_2, g.MASTER.LINES == 5 ? 1000 : 0);
        g.MAQUINA.MASTER_START();
        g.RAKE_LOG.MASTER_START();
    }

    /// <summary>
    /// Makes the next spin a small win, no celebration: three different bars on the one-line themes,
    /// the scatter all over the first reel on the five-line one.
    /// </summary>
    private static void ForceSmallWin(GameRoot g)
    {
        var prefs = g.Context.Prefs;
        var w = SlotCore.ParseFreq(prefs.GetString(StoreKeys.MAQ_FREQ));
        for (int symbol = 0; symbol < 7; symbol++)
            for (int reel = 0; reel < 3; reel++)
            {
                if (g.MASTER.LINES == 1) w[symbol * 3 + reel] = symbol == reel ? 10 : 0;
                else if (reel == 0) w[symbol * 3] = symbol == SlotCore.ScatterSymbol ? 10 : 0;
            }
        prefs.SetString(StoreKeys.MAQ_FREQ, string.Join("-", w));
        if (g.MASTER.LINES == 1) prefs.SetInt(StoreKeys.HUECO, -1);
        g.MAQUINA.MASTER_START();
        g.RAKE_LOG.MASTER_START();
    }

    private static IEnumerable<Wait?> AnswerBonus(GameRoot g)
    {
        while (true)
        {
            yield return Wait.Seconds(0.25);
            g.AnswerBonus();
        }
    }

    private static void StageRanking(Tournament.CS_TORNEO t)
    {
        t.NAME = "EVENING CUP";
        t.SEGUNDOS_RESTANTES = 1425;
        t.PLAYER = 48;
        t.PREMIO = 250_000;
        t.MIPOS = 5;
        t.PLAYER_CONOCIDOS = -1; // no milestone celebration over the picture
        string[] names = ["CPU Rita", "Marco", "Player 1027", "CPU Otto"];
        int[] ids = [7, 12, 1027, 22];
        float[] points = [18_450, 12_300, 11_950, 9_800];
        int[] prizes = [15_000, 10_000, 7_500, 5_000];
        for (int i = 0; i < 4; i++)
        {
            t.ARRAY_NAMES[i] = names[i];
            t.ARRAY_IDS[i] = ids[i];
            t.ARRAY_PUNTOS[i] = points[i];
            t.ARRAY_PREMIO[i] = prizes[i];
            t.ARRAY_POS[i] = 3 + i;
            t.ARRAY_AVATAR[i] = "0";
        }
    }

    /// <summary>Takes the server's tournament answers while the panel shows a staged one.</summary>
    private sealed class StagedTournament : ITournamentLink, IMarqueeLink
    {
        public string NAME { get; set; } = "";
        public int SEGUNDOS_RESTANTES { get; set; }
        public int MULTI { get; set; }
        public int PREMIO { get; set; }
        public int PLAYER { get; set; }
        public int MIPOS { get; set; }
        public int[] ARRAY_IDS { get; } = new int[4];
        public string[] ARRAY_NAMES { get; } = ["", "", "", ""];
        public string[] ARRAY_AVATAR { get; } = ["", "", "", ""];
        public int[] ARRAY_PREMIO { get; } = new int[4];
        public int[] ARRAY_POS { get; } = new int[4];
        public float[] ARRAY_PUNTOS { get; } = new float[4];

        public void CHANGE() { }

        public IEnumerable<Wait?> EFECTO(int id, int tipo) { yield break; }

        public void FORMATOS(string texto_duro) { }
    }

    /// <summary>Stands in for the server link while a celebration is staged: the notice is only logged.</summary>
    private sealed class UnreportedWins(ILog log) : IServerLink
    {
        public void MASTER_START() { }

        public void WINNER(int tipo) => log.Info("WINNER " + tipo + " (staged, not reported)");

        public void REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) { }

        public void REPORT_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) { }

        public void COMPROBAR_CODE(string CODE) { }

        public void ONE_NOTIFICATION(string TIPO) { }
    }

    private static void Click(Platform.SceneModel.Button button)
    {
        button.SendPointerDown(0);
        button.SendPointerUp(0);
    }

    private static void Tap(GameRoot g)
    {
        g.SPIN_LONGPRESS.PointerDown(0);
        g.SPIN_LONGPRESS.PointerUp(0);
    }
}
