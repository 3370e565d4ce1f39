using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;
using Orovane.Game.Tests.Core;

namespace Orovane.Game.Tests.Popups;

/// <summary>
/// The whole game of one theme as the composition root builds it, on a manual clock, over a real player
/// store file, with a keyboard the test presses. <see cref="Restart"/> closes the store and starts the
/// game again on the same file, as quitting and launching again would.
/// </summary>
public sealed class StoredGame : IDisposable
{
    private readonly PlayerStoreFile _store = new();
    private readonly int _theme;

    public StoredGame(int theme = 0)
    {
        _theme = theme;
        Restart();
    }

    public MemoryLog Log { get; private set; } = null!;
    public GameContext Ctx { get; private set; } = null!;
    public GameRoot Root { get; private set; } = null!;
    public ManualInput Input { get; private set; } = null!;

    public CS_CARTELES Carteles => Root.CARTELES;
    public IPreferences Prefs => Ctx.Prefs;
    public Scheduler S => Ctx.Scheduler;
    public bool QuitRequested => ((HeadlessDevice)Ctx.Device).QuitRequested;
    public long Balance => Prefs.GetLong("BALANCE");

    /// <summary>The popups put on screen since this start, in order.</summary>
    public List<string> Shown { get; } = new();

    public void Restart()
    {
        Log = new MemoryLog();
        Input = new ManualInput();
        Ctx = GameContext.Headless(prefs: _store.Open(Log), log: Log, seed: 1);
        Root = GameRoot.Create(Ctx, _theme, new GameServices { Input = Input });
        Shown.Clear();
        Root.CARTELES.Shown += Shown.Add;
        Root.Start();
    }

    /// <summary>Presses and releases a button of a popup, as the mouse does.</summary>
    public void Click(string buttonName)
    {
        var b = Carteles.ROOT.Descendants().OfType<Button>().Last(x => x.Name == buttonName);
        b.SendPointerDown(0);
        b.SendPointerUp(0);
    }

    /// <summary>The back key (Escape) goes down for one frame.</summary>
    public void Back()
    {
        Input.BackKeyDown = true;
        S.RunFor(1.0 / 60);
        Input.BackKeyDown = false;
    }

    /// <summary>Runs until the named popup is open in the main layer and has come to rest.</summary>
    public void OpenUntil(string name)
    {
        Assert.True(S.RunUntil(() => Carteles.MainShown == name, 5), name + " was not shown; open: " + (Carteles.MainShown ?? "none"));
        S.RunFor(0.5);
    }

    /// <summary>Every popup panel on screen, and whether the manager knows it is there.</summary>
    public void AssertEveryShownPanelIsTracked()
    {
        var tracked = new[] { Carteles.id_array, Carteles.id_array_POP, Carteles.id_array_POP_insta };
        for (int i = 0; i < Carteles.CARTELES.Count; i++)
            if (Carteles.CARTELES[i].Visible)
                Assert.True(tracked.Contains(i), Carteles.CARTELES[i].Name + " is on screen but the manager has lost it");
    }

    public void Dispose() => _store.Dispose();
}
