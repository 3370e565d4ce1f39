using Orovane.Desktop.Platform;
using Orovane.Game.Core;
using Orovane.Game.Platform;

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

    public GameLoader(LaunchOptions options, string dataDir, IDevice device, IInput input, ILog log, Action<Node>? warmArt = null)
    {
        _options = options;
        _dataDir = dataDir;
        _device = device;
        _input = input;
        _log = log;
        _warmArt = warmArt;
    }

    public const string SettingsFileName = "settings.json";

    /// <summary>The load in progress; the window advances it once per frame.</summary>
    public SteppedSceneLoad? Load { get; private set; }

    /// <summary>The built scene once the load is done (null if a step failed).</summary>
    public IScene? Result { get; private set; }

    public ISceneLoad LoadSceneAsync(string sceneName)
    {
        GameSettings? settings = null;
        IPreferences? prefs = null;
        var load = new SteppedSceneLoad(_log)
            .Step("settings", 1, () => settings = GameSettings.Load(Path.Combine(_dataDir, SettingsFileName), Environment.GetEnvironmentVariable, _log))
            .Step("store", 2, () => prefs = PlayerStore.Open(_options.Theme, _dataDir, _log))
            .Step("game", 4, () =>
            {
                var scheduler = new Scheduler(new SystemClock(), _log);
                if (_options.Showcase)
                {
                    Result = new ShowcaseScene(_options.Theme, scheduler, _device, _input);
                    return;
                }
                var ctx = new GameContext(prefs ?? new MemoryPreferences(_log), scheduler, _log, _device, settings ?? GameSettings.Defaults());
                var root = GameRoot.Create(ctx, _options.Theme, _input);
                Result = new SimpleScene(root.Canvas, ctx.Scheduler, root.Start);
            })
            .Step("art", 2, () =>
            {
                if (Result is not null) _warmArt?.Invoke(Result.Canvas);
            });
        Load = load;
        _log.Info($"LOADING {sceneName}");
        return load;
    }
}
