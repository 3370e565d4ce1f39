using Orovane.Desktop.Audio;
using Orovane.Desktop.Platform;
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Platform.Local;

namespace Orovane.Desktop.App;

/// <summary>
/// Loads the game scene for the loading scene's <see cref="CS_LOADING"/>: settings, the player store,
/// the game's object graph and scene tree, then the art it shows first, one step per frame on the
/// main thread, so the progress bar moves between the steps.
/// </summary>
public sealed class GameLoader : ISceneLoader
{
    private readonly LaunchOptions _options;
    private readonly string _dataDir;
    private readonly IDevice _device;
    private readonly IInput _input;
    private readonly ILog _log;
    private readonly Action<Node>? _warmArt;

    private readonly ITextMeasure _textMeasure;
    private readonly IPictureBank? _pictures;
    private readonly IScreenCapture? _capture;

    public GameLoader(LaunchOptions options, string dataDir, IDevice device, IInput input, ILog log, Action<Node>? warmArt, ITextMeasure textMeasure,
        IPictureBank? pictures = null, IScreenCapture? capture = null)
    {
        _pictures = pictures;
        _capture = capture;
        _options = options;
        _dataDir = dataDir;
        _device = device;
        _input = input;
        _log = log;
        _warmArt = warmArt;
        _textMeasure = textMeasure;
    }

    public const string SettingsFileName = "settings.json";

    /// <summary>The load in progress; the window advances it once per frame.</summary>
    public SteppedSceneLoad? Load { get; private set; }

    /// <summary>The built scene once the load is done (null if a step failed).</summary>
    public IScene? Result { get; private set; }

    /// <summary>The game's object graph once built (null for the showcase).</summary>
    public GameRoot? Root { get; private set; }

    /// <summary>The window's audio; the run closes it at the end.</summary>
    public IDesktopAudio? Audio { get; private set; }

    /// <summary>The open player store; the run closes it at the end.</summary>
    public SqlitePreferences? Store { get; private set; }

    /// <summary>The push service of this install (null for the showcase).</summary>
    public LocalPushService? Push { get; private set; }

    /// <summary>The local test store (null for the showcase).</summary>
    public LocalPurchaseService? Purchases { get; private set; }

    /// <summary>The local social network's SDK (null for the showcase).</summary>
    public LocalSocialService? Social { get; private set; }

    /// <summary>The HTTP client of the server link; the run closes it at the end.</summary>
    public NetHttp? Http { get; private set; }

    /// <summary>The game server this run talks to, decided with the settings (null for the showcase).</summary>
    public ServerChoice? Server { get; private set; }

    /// <summary>Why the game cannot start (its store is unusable), for the player; null when all is well.</summary>
    public string? Fatal { get; private set; }

    public ISceneLoad LoadSceneAsync(string sceneName)
    {
        GameSettings? settings = null;
        var load = new SteppedSceneLoad(_log)
            .Step("settings", 1, () =>
            {
                var path = Path.Combine(_dataDir, SettingsFileName);
                settings = GameSettings.Load(path, Environment.GetEnvironmentVariable, _log);
                if (!_options.Showcase) Server = ServerChoice.Decide(_options.Server, settings, path, _dataDir, _log);
            })
            .Step("store", 2, () =>
            {
                if (_options.Showcase) return;
                try
                {
                    Store = PlayerStore.Open(_options.Theme, _dataDir, _log);
                    KillAfterWrite.Arm(Store, Environment.GetEnvironmentVariable(KillAfterWrite.Variable), _log);
                }
                catch (PlayerStoreException ex)
                {
                    // Never play on a throwaway store: the player's coins would silently not be kept.
                    Fatal = FatalText(ex);
                    _log.Error($"PLAYER STORE FAILED: {ex.Message}");
                }
            })
            .Step("game", 4, () =>
            {
                if (Fatal is not null) return;
                var scheduler = new Scheduler(new SystemClock(TimeSpan.FromHours(_options.ClockOffsetHours)), _log);
                if (_options.ClockOffsetHours != 0) _log.Info($"CLOCK OFFSET {_options.ClockOffsetHours.ToString(System.Globalization.CultureInfo.InvariantCulture)} h: the game's date is {scheduler.Clock.Now.ToString("G", GameCulture.EnUs)}");
                if (_options.Showcase)
                {
                    Result = new ShowcaseScene(_options.Theme, scheduler, _device, _input, _log);
                    return;
                }
                var ctx = new GameContext(Store!, scheduler, _log, _device, settings ?? GameSettings.Defaults());
                Audio = RaylibAudio.Open(_log);
                scheduler.AddUpdate(Audio.Update);
                Http = new NetHttp(scheduler);
                // One push folder per theme: each theme is an app of its own, with its own subscriber id.
                Push = new LocalPushService(Path.Combine(_dataDir, PushFolder(_options.Theme)), scheduler, _log);
                Purchases = new LocalPurchaseService(Store!, scheduler, _log, PurchaseMode(_options, ctx.Settings, _log));
                Social = new LocalSocialService(Store!, scheduler, _log, Http, ctx.Settings.SocialAppId);
                var services = new GameServices
                {
                    Input = _input,
                    Audio = Audio,
                    Http = Http,
                    Push = Push,
                    Purchases = Purchases,
                    RewardedAds = new LocalAdsService(scheduler, _log, ctx.Settings.AdsPlacementId, ctx.Settings.AdSeconds, ctx.Settings.AdReadySeconds),
                    TextMeasure = _textMeasure,
                    Social = Social,
                    Pictures = _pictures ?? new MemoryPictureBank(),
                    ScreenCapture = _capture,
                };
                Root = GameRoot.Create(ctx, _options.Theme, services);
                var root = Root;
                Social.ServerUrl = () => root.MASTER.URL;
                Result = new SimpleScene(Root.Canvas, ctx.Scheduler, () =>
                {
                    root.Start();
                    TellThePlayer(root, Store!);
                });
            })
            .Step("art", 2, () =>
            {
                if (Result is not null) _warmArt?.Invoke(Result.Canvas);
            });
        Load = load;
        _log.Info($"LOADING {sceneName}");
        return load;
    }

    /// <summary>The test store's mode: --purchases, else the PurchaseMode setting; a setting it does not know is logged and "confirm" used.</summary>
    public static LocalPurchaseMode PurchaseMode(LaunchOptions options, GameSettings settings, ILog log)
    {
        var text = options.Purchases ?? settings.PurchaseMode;
        if (LocalPurchaseService.TryParseMode(text, out var mode)) return mode;
        log.Warn($"SETTINGS PurchaseMode '{text}' is not confirm, approve, fail or pending; using confirm");
        return LocalPurchaseMode.Confirm;
    }

    /// <summary>What the player reads when the store cannot be used: what, why, and that nothing was changed.</summary>
    public static string FatalText(PlayerStoreException ex) => ex switch
    {
        PlayerStoreLockedException => "The saved game of this theme is in use by another game that is running. Close it and start again.",
        PlayerStoreUnavailableException u => $"The saved game of this theme cannot be opened: {u.Reason}. Nothing was changed. The file is {u.StorePath}",
        _ => $"The saved game of this theme cannot be used: {ex.Message}",
    };

    /// <summary>Notices about the store (a damaged file or value found at the open), and once, if it happens, that progress is not being saved.</summary>
    private void TellThePlayer(GameRoot root, SqlitePreferences store)
    {
        foreach (var notice in store.PlayerNotices) root.CARTELES.AVISO(notice);
        void Tell(string reason)
        {
            _log.Error($"PLAYER TOLD PROGRESS IS NOT SAVED ({reason})");
            root.CARTELES.AVISO(
                $"Your progress cannot be saved: {reason}. You can keep playing, but what you win from now on may be lost when the game closes.");
        }
        // A write that failed while the game started (before anyone listened) is told now; later ones by the event, once.
        if (store.WriteFailureReason is { } already) Tell(already);
        else store.FirstWriteFailure += Tell;
    }

    /// <summary>The push service's folder of a theme, below the data folder.</summary>
    public static string PushFolder(int theme) => "push-theme" + theme.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
