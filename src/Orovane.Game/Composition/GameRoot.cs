using System.Reflection;
using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Economy;
using Orovane.Game.Effects;
using Orovane.Game.Machine;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;
using Orovane.Game.Scene;
using Orovane.Game.Server;
using Orovane.Game.Shop;
using Orovane.Game.Social;
using Orovane.Game.Tournament;
using Orovane.Game.Wheel;

namespace Orovane.Game.Composition;

/// <summary>
/// The composition root, and the only place that wires the game: builds every object of one theme,
/// hands each its links, checks that none is missing, builds the scene and runs the start-up. The
/// window (or a test) then calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class GameRoot
{
    private readonly AttractMode _attract;
    private readonly KeyRouting _keys;

    private GameRoot(GameContext ctx, int theme, GameServices services)
    {
        Context = ctx;

        MASTER = new CS_MASTER(ctx, theme);
        SOUND = new CS_SOUND(ctx) { AUDIO = services.Audio };
        CARTELES = new CS_CARTELES(ctx);
        MAQUINA = new CS_MAQUINA(ctx);
        BALANCE = new CS_BALANCE(ctx);
        RAKE_LOG = new RAKE_LOG(ctx);
        WINNER = new CS_WINNER(ctx);
        REELS = new CS_REELS(ctx);
        SPIN_LONGPRESS = new CS_SPIN_LONGPRESS(ctx);
        SERVER = new CS_SERVER(ctx);

        var sound = services.SoundBoard ?? SOUND;
        var spinButton = services.SpinButton ?? SPIN_LONGPRESS;
        MachineReels = services.Reels?.Invoke(MAQUINA) ?? REELS;
        BONUS = new CS_BONUS(ctx);
        DIARIO = new CS_DIARIO(ctx);
        Purchases = new PurchaseDesk(ctx, services.Purchases);
        COMPRAS = new CS_COMPRAS(ctx);
        TORNEO = new CS_TORNEO(ctx, theme);
        MARQUESILLA = new CS_CAMERA_COLOR(ctx, services.TextMeasure, CS_TORNEO.MarqueeSize);
        FACE = new Facebook_mio(ctx, services.Pictures);
        // A purchase that did not go through says so; one the player cancelled needs no word.
        Purchases.Handled += r =>
        {
            // The push service's purchase tag follows the purchase count.
            if (r.State == PurchaseState.Completed) FACE.save_tag();
            if (r.State == PurchaseState.Failed)
                CARTELES.AVISO("PURCHASE FAILED\nThe store could not complete it" + (r.Reason.Length > 0 ? " (" + r.Reason + ")" : "") + ". Nothing was charged.");
            else if (r.State == PurchaseState.Pending)
                CARTELES.AVISO("PURCHASE PENDING\nThe store is waiting for the payment. Nothing is charged until it is paid.");
        };

        MASTER.CARTELES = CARTELES;
        MASTER.SERVER = SERVER;
        MASTER.MAQUINA = MAQUINA;
        MASTER.BALANCE = BALANCE;
        MASTER.RAKE_LOG = RAKE_LOG;

        MAQUINA.MASTER = MASTER;
        MAQUINA.REELS = MachineReels;
        MAQUINA.BONUS = BONUS;
        MAQUINA.BALANCE = BALANCE;
        MAQUINA.RAKE_LOG = RAKE_LOG;
        MAQUINA.SOUND = sound;
        MAQUINA.WINNER = services.Celebrations ?? WINNER;
        MAQUINA.SPIN_LONGPRESS = spinButton;
        MAQUINA.CARTELES = CARTELES;

        BALANCE.MASTER = MASTER;
        BALANCE.MAQUINA = MAQUINA;
        BALANCE.RAKE_LOG = RAKE_LOG;
        BALANCE.SOUND = sound;
        BALANCE.SPIN_LONGPRESS = spinButton;
        BALANCE.CARTELES = CARTELES;
        BALANCE.WINNER = services.Celebrations ?? WINNER;
        BALANCE.SERVER = SERVER;
        BALANCE.RULETA = DIARIO;

        RAKE_LOG.MASTER = MASTER;

        BONUS.MASTER = MASTER;
        BONUS.BALANCE = BALANCE;
        BONUS.MAQUINA = MAQUINA;
        BONUS.SOUND = sound;
        BONUS.WINNER = services.Celebrations ?? WINNER;

        DIARIO.MASTER = MASTER;
        DIARIO.BALANCE = BALANCE;
        DIARIO.SOUND = sound;
        DIARIO.WINNER = services.Celebrations ?? WINNER;
        DIARIO.SERVER = SERVER;
        DIARIO.COMPRAS = Purchases;

        CARTELES.MASTER = MASTER;
        CARTELES.SOUND = sound;
        CARTELES.BALANCE = BALANCE;
        CARTELES.MAQUINA = MAQUINA;
        CARTELES.EN_RULETA = () => DIARIO.EN_RULETA;
        CARTELES.COMPRAS = COMPRAS;
        CARTELES.TORNEO = TORNEO;
        foreach (var panel in COMPRAS.Panels) CARTELES.AddPanel(panel);
        CARTELES.AddPanel(FACE.AMIGOS);
        CARTELES.MENU_PANEL.Add(FACE.MENU_PERFIL).Position = CS_CARTELES.MenuProfileAt;
        CARTELES.ApplyTheme(theme);
        CARTELES.LOGIN_FACEBOOK = FACE.LOGIN;
        // The login prompt has done its job once the player is logged in.
        FACE.Changed += () =>
        {
            if (FACE.IsLoggedIn && CARTELES.MainShown == "LOGIN") CARTELES.CERRAR();
        };

        COMPRAS.BALANCE = BALANCE;
        COMPRAS.SERVER = SERVER;
        COMPRAS.CARTELES = CARTELES;
        COMPRAS.SOUND = sound;
        COMPRAS.DESK = Purchases;

        // The "MENU" popup's volume controls belong to the sound board, before it starts.
        SOUND.SL_MUSIC = CARTELES.MENU_SL_MUSIC;
        SOUND.SL_SFX = CARTELES.MENU_SL_SFX;
        SOUND.TX_MUSIC = CARTELES.MENU_TX_MUSIC;
        SOUND.TX_SFX = CARTELES.MENU_TX_SFX;

        WINNER.MASTER = MASTER;
        WINNER.SOUND = sound;
        WINNER.CARTELES = CARTELES;
        WINNER.SERVER = SERVER;

        REELS.MAQUINA = new MaquinaReelSource(MAQUINA);
        REELS.SOUND = sound;

        SPIN_LONGPRESS.BALANCE = BALANCE;
        SPIN_LONGPRESS.SOUND = sound;

        TORNEO.MASTER = MASTER;
        TORNEO.BALANCE = BALANCE;
        TORNEO.CARTELES = CARTELES;
        TORNEO.SOUND = sound;
        // Without a network there is nobody's picture to fetch: the rows keep their built-in avatars.
        TORNEO.FOTOS = services.AvatarPictures ?? (services.Social is null ? null : FACE);

        FACE.SERVER = SERVER;
        FACE.CARTELES = CARTELES;
        FACE.MASTER = MASTER;
        FACE.FB = services.Social;
        FACE.HTTP = services.Http;
        FACE.PUSH = services.Push;
        FACE.CAPTURE = services.ScreenCapture;
        FACE.PushAppId = ctx.Settings.SocialPushAppId;

        SERVER.TORNEO = TORNEO;
        SERVER.CAMERA_COLOR = MARQUESILLA;
        SERVER.MASTER = MASTER;
        SERVER.BALANCE = BALANCE;
        SERVER.CARTELES = CARTELES;
        SERVER.RAKE_LOG = RAKE_LOG;
        SERVER.COMPRAS = COMPRAS;
        SERVER.HTTP = services.Http;
        SERVER.FACE = FACE;
        SERVER.FB = services.Social;
        SERVER.PUSH = services.Push;
        SERVER.PushAppId = ctx.Settings.PushAppId;
        SERVER.HourReminderChannelId = ctx.Settings.HourReminderChannelId;
        SERVER.DiaryReminderChannelId = ctx.Settings.DiaryReminderChannelId;

        ADS = new CS_ADS(ctx) { MASTER = MASTER, ADS = services.RewardedAds, gameId = ctx.Settings.AdsGameId, placementId = ctx.Settings.AdsPlacementId };
        // The ad buttons: one where coins ran out, one in the menu.
        CARTELES.OUTCOIN_PANEL.Add(ADS.adButton1!).Position = CS_CARTELES.OutcoinAdAt;
        CARTELES.MENU_PANEL.Add(ADS.adButton2!).Position = CS_CARTELES.MenuAdAt;

        LIGHTS = new CabinetEffects(ctx, services.Input, GameScene.MachineAt, MASTER.pompas, MASTER.hue_mother, MASTER.material_LIBERTA[theme]);
        LIGHTS.Link(MASTER, BALANCE);

        Verify();

        Scene = GameScene.Build(new SceneParts(ctx, MASTER, MAQUINA, BALANCE, REELS, SPIN_LONGPRESS, sound, WINNER, CARTELES, BONUS, DIARIO, COMPRAS, TORNEO, MARQUESILLA, LIGHTS));
        if (services.Purchases is LocalPurchaseService local) Scene.Root.Add(local.Sheet);
        if (services.Social is LocalSocialService social) Scene.Root.Add(social.Sheet.Root);
        if (services.RewardedAds is LocalAdsService localAds) Scene.Root.Add(localAds.Root);
        _attract = new AttractMode(ctx, CARTELES, SPIN_LONGPRESS, BONUS);
        _keys = new KeyRouting(services.Input, BALANCE, CARTELES, SPIN_LONGPRESS, Scene, BONUS, DIARIO, services.Purchases as LocalPurchaseService,
            services.RewardedAds as LocalAdsService, services.Social as LocalSocialService);
    }

    public GameContext Context { get; }
    public CS_MASTER MASTER { get; }
    public CS_SOUND SOUND { get; }
    public CS_CARTELES CARTELES { get; }
    public CS_MAQUINA MAQUINA { get; }
    public CS_BALANCE BALANCE { get; }
    public RAKE_LOG RAKE_LOG { get; }
    public CS_WINNER WINNER { get; }

    /// <summary>The animated reels the scene shows.</summary>
    public CS_REELS REELS { get; }

    public CS_SPIN_LONGPRESS SPIN_LONGPRESS { get; }
    public CS_BONUS BONUS { get; }
    public CS_DIARIO DIARIO { get; }

    /// <summary>The shop: packs, the timed sale, the piggy bank, coupons and promo codes.</summary>
    public CS_COMPRAS COMPRAS { get; }
    public CS_SERVER SERVER { get; }

    /// <summary>The tournament panel and its result's prize; its scrolling line of start times.</summary>
    public CS_TORNEO TORNEO { get; }
    public CS_CAMERA_COLOR MARQUESILLA { get; }

    /// <summary>The social login: identity, pictures, friends' gifts, the screenshot post.</summary>
    public Facebook_mio FACE { get; }

    /// <summary>The rewarded video's two buttons and its reward.</summary>
    public CS_ADS ADS { get; }

    /// <summary>Between the sellers and the in-app store: credits each purchase once.</summary>
    public PurchaseDesk Purchases { get; }
    public GameScene Scene { get; }

    /// <summary>The cabinet's lights, lamps, pulsing materials, bubbles and the pay table's swipe.</summary>
    public CabinetEffects LIGHTS { get; }

    /// <summary>The reels the machine spins: the animated ones, or the substitute a test handed over.</summary>
    public IReels MachineReels { get; }

    /// <summary>The canvas the window draws (<see cref="Platform.SceneModel.Canvas"/>).</summary>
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

    /// <summary>
    /// Throws, naming the object and the field, when a link the root should have set is missing. Every
    /// public link field or property of the game's objects (typed by a link interface or a delegate)
    /// must be set unless it is marked <see cref="OptionalLinkAttribute"/>.
    /// </summary>
    public void Verify()
    {
        object[] parts = [MASTER, SOUND, CARTELES, MAQUINA, BALANCE, RAKE_LOG, WINNER, REELS, SPIN_LONGPRESS, BONUS, DIARIO, COMPRAS, SERVER, TORNEO, MARQUESILLA, FACE, ADS, .. LIGHTS.Parts];
        var missing = new List<string>();
        foreach (var part in parts) missing.AddRange(MissingLinks(part));
        if (missing.Count > 0) throw new InvalidOperationException("the game is not fully wired: " + string.Join(", ", missing) + " not set");
    }

    /// <summary>The names ("CS_BALANCE.SOUND") of the required links of <paramref name="part"/> that are unset.</summary>
    public static IEnumerable<string> MissingLinks(object part)
    {
        var type = part.GetType();
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in type.GetFields(Public))
            if (IsLink(f.FieldType, f) && f.GetValue(part) is null) yield return type.Name + "." + f.Name;
        foreach (var p in type.GetProperties(Public))
            if (p.CanRead && p.GetIndexParameters().Length == 0 && IsLink(p.PropertyType, p) && p.GetValue(part) is null)
                yield return type.Name + "." + p.Name;
    }

    private static bool IsLink(Type type, MemberInfo member) =>
        member.GetCustomAttribute<OptionalLinkAttribute>() is null
        && ((type.IsInterface && type.Namespace == typeof(IMaster).Namespace) || typeof(Delegate).IsAssignableFrom(type));

    /// <summary>The scene starts: the objects' own start hooks, then CS_MASTER's start-up order.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        SOUND.Start();
        WINNER.Start();
        MASTER.Start();
        // The wheel's and the shop's products are registered (and the wheel's kept opening read) before the store opens.
        DIARIO.Start();
        COMPRAS.Start();
        // Every seller has registered; purchases an earlier run left uncredited are credited now.
        Purchases.Open();
        // After the store's first-run and version steps (its keys are a player's); an interrupted spin
        // that MASTER.Start began to settle reaches its bonus game only once its reels have turned.
        BONUS.Start();
        // After MASTER's start-up: a prize an earlier run left is offered once the popups can show.
        TORNEO.Start();
        MARQUESILLA.Start();
        FACE.Start();
        ADS.Start();
        Scene.Started();
        LIGHTS.Start();
        _keys.Start(Context.Scheduler);
    }

    /// <summary>One frame of the game: time, per-frame updates and timed sequences.</summary>
    public void Frame() => Context.Scheduler.Tick();

    /// <inheritdoc cref="AttractMode.Start"/>
    public Sequence StartDemo() => _attract.Start();

    /// <inheritdoc cref="AttractMode.AnswerBonus"/>
    public bool AnswerBonus() => _attract.AnswerBonus();

    /// <inheritdoc cref="AttractMode.AnswerPopup"/>
    public bool AnswerPopup() => _attract.AnswerPopup();
}
