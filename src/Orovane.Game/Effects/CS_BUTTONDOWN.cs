using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;

namespace Orovane.Game.Effects;

/// <summary>Put on a button: plays a chosen effect when a pointer goes down on it.</summary>
public class CS_BUTTONDOWN
{
    private readonly GameContext _ctx;
    private Button? _hooked;

    public CS_BUTTONDOWN(GameContext ctx) => _ctx = ctx;

    /// <summary>The effect's name, set per button.</summary>
    public string NameSound = "clic";

    /// <summary>The sound board (the scene's "SCRIPTS/SOUND"), set by the composition root.</summary>
    public CS_SOUND? SONIDO;

    /// <summary>The button this sits on.</summary>
    public Button BOTON = new("BOTON");

    /// <summary>The start hook: listens to the button's pointer-down.</summary>
    public void Start()
    {
        if (ReferenceEquals(_hooked, BOTON)) return;
        if (_hooked is not null) _hooked.PointerDown -= OnDown;
        _hooked = BOTON;
        BOTON.PointerDown += OnDown;
        if (SONIDO is null) _ctx.Log.Warn("CS_BUTTONDOWN " + BOTON.Name + " HAS NO SOUND");
    }

    private void OnDown(int pointerId) => SONIDO?.SONAR(NameSound);

    /// <summary>Puts a sound on a button in one go.</summary>
    public static CS_BUTTONDOWN On(GameContext ctx, Button button, string nameSound, CS_SOUND sound)
    {
        var b = new CS_BUTTONDOWN(ctx) { BOTON = button, NameSound = nameSound, SONIDO = sound };
        b.Start();
        return b;
    }
}
