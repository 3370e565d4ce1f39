using Orovane.Desktop.Platform;
using Orovane.Game.Platform;

namespace Orovane.Desktop.App;

/// <summary>The loading scene and its progress, as the window drives it.</summary>
public sealed class LoadingHandle(IScene scene, Action<float> report, Action done)
{
    public IScene Scene { get; } = scene;
    public void Report(float progress) => report(progress);
    public void Done() => done();
}

/// <summary>Builds the scenes the window shows.</summary>
public static class SceneFactory
{
    public static LoadingHandle Loading(int theme, IDevice device, ILog log)
    {
        var scene = new LoadingScene(theme, new Scheduler(new SystemClock(), log), device);
        return new LoadingHandle(scene, p => scene.Progress = MathF.Max(scene.Progress, p), () => scene.Progress = 1f);
    }

    /// <summary>The game scene of a theme with its store; runs off the main thread, so it must not touch the window.</summary>
    public static IScene Game(int theme, string dataDir, IDevice device, ILog log)
    {
        _ = PlayerStore.Open(theme, dataDir, log);
        return new DemoCabinetScene(theme, new Scheduler(new SystemClock(), log), device);
    }
}
