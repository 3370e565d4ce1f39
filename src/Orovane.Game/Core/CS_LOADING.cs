using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Core;

/// <summary>A background load of a scene, polled once per frame.</summary>
public interface ISceneLoad
{
    /// <summary>0 to 1.</summary>
    float progress { get; }
    bool isDone { get; }
}

public interface ISceneLoader
{
    ISceneLoad LoadSceneAsync(string sceneName);
}

/// <summary>
/// A load made of weighted steps, one step per frame, so the loading screen keeps drawing while the
/// game scene is built. A step that throws is logged and the load goes on: a missing piece of art
/// must not leave the player on the loading screen.
/// </summary>
public sealed class SteppedSceneLoad : ISceneLoad
{
    private readonly List<(string Name, float Weight, Action Run)> _steps = new();
    private readonly ILog _log;
    private int _next;
    private float _doneWeight;

    public SteppedSceneLoad(ILog log) => _log = log;

    public SteppedSceneLoad Step(string name, float weight, Action run)
    {
        _steps.Add((name, weight, run));
        return this;
    }

    public float progress
    {
        get
        {
            float total = _steps.Sum(s => s.Weight);
            return total <= 0 ? 1f : Math.Clamp(_doneWeight / total, 0f, 1f);
        }
    }

    public bool isDone => _next >= _steps.Count;

    /// <summary>Runs the next step; call once per frame.</summary>
    public void Advance()
    {
        if (isDone) return;
        var step = _steps[_next++];
        try { step.Run(); }
        catch (Exception ex) { _log.Error($"LOAD STEP {step.Name} FAILED: {ex}"); }
        _doneWeight += step.Weight;
    }
}

/// <summary>The loading scene's only object: loads the game scene and shows its progress.</summary>
public sealed class CS_LOADING
{
    public const string GameSceneName = "GUIA_RETRATO";

    private readonly ILog _log;
    private readonly ISceneLoader _loader;

    public CS_LOADING(ILog log, ISceneLoader loader)
    {
        _log = log;
        _loader = loader;
    }

    /// <summary>The progress bar's fill (FillAmount 0..1), placed by the loading scene.</summary>
    public Image BAR = new("BAR", "loading_bar_fill") { FillAmount = 0f };

    public bool Done { get; private set; }

    public IEnumerable<Wait?> Start()
    {
        _log.Info("CARGA 0");
        var load = _loader.LoadSceneAsync(GameSceneName);
        _log.Info("CARGA 1");
        while (!load.isDone)
        {
            float p = load.progress;
            BAR.FillAmount = p;
            _log.Info(p.ToString("0.###", GameCulture.EnUs));
            yield return Wait.NextFrame;
        }
        BAR.FillAmount = 1f;
        _log.Info("CARGA 3");
        Done = true;
    }
}
