using Orovane.Game.Bonus;
using Orovane.Game.Economy;
using Orovane.Game.Effects;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Popups;
using Orovane.Game.Scene;
using Orovane.Game.Server;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Core.Links;
using Orovane.Game.Core;

namespace Orovane.Game.Composition;

/// <summary>
/// The composition root: builds every object of the game for one theme, wires their references and
/// the scene tree, and runs the start-up. The window (or a test) then calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class GameRoot
{
    private readonly IInput _input;
    private bool _spinKeyDown;

    private GameRoot(GameContext ctx, int theme, GameServices services)
    {
        Context = ctx;
        _input = services.Input;

        MASTER = new CS_MASTER(ctx, theme);
        SOUND = new CS_SOUND(ctx) { MASTER = MASTER, AUDIO = services.Audio };
        CARTELES = new CS_CARTELES(ctx) { MASTER = MASTER };
        MAQUINA = new CS_MAQUINA(ctx);
        BALANCE = new CS_BALANCE(ctx);
        RAKE_LOG = new RAKE_LOG(ctx);
        WINNER = new CS_WINNER(ctx) { MASTER = MASTER, SOUND = SOUND, CARTELES = CARTELES };
        var reelSound = new ReelSoundBoard(SOUND.SONAR, SOUND.SPINER);
        REELS = new CS_REELS(ctx) { MAQUINA = new MaquinaReelSource(MAQUINA), SOUND = reelSound };
        SPIN_LONGPRESS = new CS_SPIN_LONGPRESS(ctx) { SOUND = reelSound };
        BONUS = new FirstOfferBonusGame(ctx) { BALANCE = BALANCE, X2Lamp = MASTER.ID_APP == 0 };
        SERVER = new CS_SERVER(ctx)
        {
            MASTER = MASTER,
            BALANCE = BALANCE,
            CARTELES = CARTELES,
            HTTP = services.Http,
            PUSH = services.Push,
            RAKE_LOG = RAKE_LOG,
            PushAppId = ctx.Settings.PushAppId,
            HourReminderChannelId = ctx.Settings.HourReminderChannelId,
            DiaryReminderChannelId = ctx.Settings.DiaryReminderChannelId,
        };
        WINNER.SERVER = SERVER;

        MASTER.CARTELES = CARTELES;
        MASTER.MAQUINA = MAQUINA;
        MASTER.BALANCE = BALANCE;
        MASTER.BALANCE_LINK = BALANCE;
        MASTER.RAKE_LOG = RAKE_LOG;
        MASTER.SERVER = SERVER;
        MASTER.CurrentBetCoins = () =>
            BALANCE.ARR_BET.Length > 0 ? BALANCE.ARR_BET[Math.Clamp(ctx.Prefs.GetInt("BET"), 0, BALANCE.ARR_BET.Length - 1)] : 10;

        MAQUINA.MASTER = MASTER;
        MAQUINA.REELS = REELS;
        MAQUINA.BONUS = BONUS;
        MAQUINA.BALANCE = BALANCE;
        MAQUINA.RAKE_LOG = RAKE_LOG;
        MAQUINA.SOUND = SOUND;
        MAQUINA.WINNER = WINNER;
        MAQUINA.SPIN_LONGPRESS = SPIN_LONGPRESS;

        BALANCE.MASTER = MASTER;
        BALANCE.MAQUINA = MAQUINA;
        BALANCE.RAKE_LOG = RAKE_LOG;
        BALANCE.SOUND = SOUND;
        BALANCE.SPIN_LONGPRESS = SPIN_LONGPRESS;
        BALANCE.LEVELUP = level => CARTELES.MOSTRAR_LEVELUP(level);

        RAKE_LOG.MASTER = MASTER;

        CARTELES.BALANCE = BALANCE;
        CARTELES.MAQUINA = MAQUINA;
        CARTELES.UseSoundControls(SOUND);

        SPIN_LONGPRESS.clic_short = () => BALANCE.SPIN(false);
        SPIN_LONGPRESS.clic_long = () => BALANCE.SPIN(true);

        Scene = GameScene.Build(this);
    }

    public GameContext Context { get; }
    public CS_MASTER MASTER { get; }
    public CS_SOUND SOUND { get; }
    public CS_CARTELES CARTELES { get; }
    public CS_MAQUINA MAQUINA { get; }
    public CS_BALANCE BALANCE { get; }
    public RAKE_LOG RAKE_LOG { get; }
    public CS_WINNER WINNER { get; }
    public CS_REELS REELS { get; }
    public CS_SPIN_LONGPRESS SPIN_LONGPRESS { get; }
    public FirstOfferBonusGame BONUS { get; }
    public CS_SERVER SERVER { get; }
    public GameScene Scene { get; }

    /// <summary>The 720 x 1280 canvas the window draws.</summary>
    public Node Canvas => Scene.Root;

    public bool Started { get; private set; }

    public static GameRoot Create(GameContext ctx, int theme, GameServices? services = null)
    {
        if (!ThemeTable.IsValid(theme))
        {
            ctx.Log.Error($"theme {theme} does not exist (0, 1 or 2); using 0");
            theme = 0;
        }
        return new GameRoot(ctx, theme, services ?? new GameServices());
    }

    public static GameRoot Create(GameContext ctx, int theme, IInput input) => Create(ctx, theme, new GameServices { Input = input });

    /// <summary>The scene starts: the objects' own start hooks, then CS_MASTER's start-up order.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        SOUND.Start();
        WINNER.Start();
        MASTER.Start();
        Scene.Started();
        Context.Scheduler.AddUpdate(ReadKeys);
    }

    /// <summary>One frame of the game: time, per-frame updates and timed sequences.</summary>
    public void Frame() => Context.Scheduler.Tick();

    /// <summary>
    /// The attract mode: auto-spin starts one second after this call, through the spin button's own
    /// long press (held down now, let go once the long press has fired). Popups are answered the way a
    /// player would (gifts collected, prompts put off), so the machine never stands still behind one.
    /// </summary>
    public Sequence StartDemo()
    {
        Context.Scheduler.Start(AnswerPopups(), "DEMO POPUPS");
        return Context.Scheduler.Start(Demo(), "DEMO");
    }

    private IEnumerable<Wait?> Demo()
    {
        Context.Log.Info("DEMO");
        SPIN_LONGPRESS.PointerDown(SPIN_LONGPRESS.id_dedo);
        yield return Wait.Until(() => !SPIN_LONGPRESS.isDown);
        SPIN_LONGPRESS.PointerUp(SPIN_LONGPRESS.id_dedo);
    }

    private IEnumerable<Wait?> AnswerPopups()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25);
            AnswerPopup();
        }
    }

    /// <summary>
    /// Answers the popup over the cabinet as a player would: collects a gift, puts a prompt off, closes
    /// anything else. A button still sliding in is left for a later call. Returns whether a popup shows.
    /// </summary>
    public bool AnswerPopup()
    {
        var shown = CARTELES.MainShown;
        if (shown is null) return false;
        string answer = shown switch
        {
            "WELCOME" => "COLLECT_WELCOME",
            "REGALO" => "COLLECT_REGALO",
            "LOGIN" => "LOGIN_LATER",
            "RATE" => "RATE_LATER",
            _ => "",
        };
        var button = answer.Length == 0 ? null : CARTELES.ROOT.Descendants().OfType<Button>().FirstOrDefault(b => b.Name == answer);
        if (button is null) CARTELES.CERRAR();
        else if (button.Interactable && button.Visible)
        {
            button.SendPointerDown(0);
            button.SendPointerUp(0);
        }
        return true;
    }

    private void ReadKeys()
    {
        MASTER.Update(_input);
        foreach (var k in _input.Keys) OnKey(k);
    }

    private void OnKey(KeyEvent k)
    {
        // Keys act only on the cabinet: with a popup over it, the popup has the player's attention.
        bool cabinet = CARTELES.MainShown is null;
        switch (k.Key)
        {
            case GameKey.Spin:
                // Space is the spin button's own finger: a second down before the key is let go (two
                // presses queued in one frame) is the same finger, and one release lifts it.
                if (k.Down)
                {
                    if (!_spinKeyDown && cabinet)
                    {
                        _spinKeyDown = true;
                        SPIN_LONGPRESS.PointerDown(SPIN_LONGPRESS.id_dedo);
                    }
                }
                else if (_spinKeyDown)
                {
                    _spinKeyDown = false;
                    SPIN_LONGPRESS.PointerUp(SPIN_LONGPRESS.id_dedo);
                }
                break;
            case GameKey.BetUp when k.Down && cabinet:
                Scene.Press(Scene.BET_PLUS, BALANCE.BET_MAS);
                break;
            case GameKey.BetDown when k.Down && cabinet:
                Scene.Press(Scene.BET_MINUS, BALANCE.BET_MENOS);
                break;
            case GameKey.BetMax when k.Down && cabinet:
                Scene.Press(Scene.BET_MAX, BALANCE.BET_MAX);
                break;
            case GameKey.Info when k.Down && cabinet:
                Scene.Press(Scene.BTN_INFO, BALANCE.INFO);
                break;
        }
    }
}
