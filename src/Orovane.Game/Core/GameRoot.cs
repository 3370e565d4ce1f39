using Orovane.Game.Platform;
using Orovane.Game.Popups;
using Orovane.Game.Scene;

namespace Orovane.Game.Core;

/// <summary>
/// The composition root: builds every object of the game for one theme, wires their references and
/// the scene tree, and runs the start-up. The window (or a test) then calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class GameRoot
{
    private readonly IInput _input;

    private GameRoot(GameContext ctx, IInput input, CS_MASTER master, CS_CARTELES carteles, GameScene scene)
    {
        Context = ctx;
        _input = input;
        MASTER = master;
        CARTELES = carteles;
        Scene = scene;
    }

    public GameContext Context { get; }
    public CS_MASTER MASTER { get; }
    public CS_CARTELES CARTELES { get; }
    public GameScene Scene { get; }

    /// <summary>The 720 x 1280 canvas the window draws.</summary>
    public Node Canvas => Scene.Root;

    public bool Started { get; private set; }

    public static GameRoot Create(GameContext ctx, int theme, IInput? input = null)
    {
        if (!ThemeTable.IsValid(theme))
        {
            ctx.Log.Error($"theme {theme} does not exist (0, 1 or 2); using 0");
            theme = 0;
        }
        var master = new CS_MASTER(ctx, theme);
        var carteles = new CS_CARTELES(ctx);
        master.CARTELES = carteles;
        var scene = GameScene.Build(master);
        return new GameRoot(ctx, input ?? new ManualInput(), master, carteles, scene);
    }

    /// <summary>The scene starts: CS_MASTER's start hook and the other objects' own loops.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        MASTER.Start();
        Scene.TX_BALANCE.Text = Label.CoinTag + " " + MASTER.NUMBER_INT(Context.Prefs.GetLong("BALANCE"));
        Context.Scheduler.AddUpdate(() => MASTER.Update(_input));
    }

    /// <summary>One frame of the game: time, per-frame updates and timed sequences.</summary>
    public void Frame() => Context.Scheduler.Tick();
}
