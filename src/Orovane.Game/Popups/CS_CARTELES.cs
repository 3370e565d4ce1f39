using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Popups;

/// <summary>
/// The popup manager. Popups are panels known by name, shown in three layers: the main layer (one
/// at a time over the dimmed background, sliding in and out; waiting requests are served in the
/// order they arrived), the pop layer (grows in, shrinks out) and the instant layer (no animation).
/// It fills each popup from the player state before showing it, and runs the level-up banner.
/// </summary>
public partial class CS_CARTELES : IPopups
{
    private readonly GameContext _ctx;
    private readonly List<string> _requested = new();
    private readonly List<Ticket> _waiting = new(); // main-layer requests in arrival order

    // A layer that has started closing keeps its index until the panel is hidden, so nothing else is
    // shown in it meanwhile; a second close of it is absorbed. The serials tell a sequence whether the
    // showing it started is still the one on screen.
    private bool _closingMain, _closingPop;
    private int _mainSerial, _popSerial;

    // The buttons a closing panel had answering, given back once it is hidden.
    private readonly Dictionary<Node, List<Button>> _frozen = new();

    private sealed class Ticket(string name)
    {
        public readonly string Name = name;
    }

    public CS_CARTELES(GameContext ctx)
    {
        _ctx = ctx;
        ROOT = new Node("CARTELES") { Size = Canvas.Size };
        Fondo = ROOT.Add(new Button("Fondo", "") { Size = Canvas.Size, Color = Rgba.Black.WithAlpha(0), Visible = false });
        BuildPanels();
    }

    // ---- references set by the composition root ----

    /// <summary>The number texts and the outside links.</summary>
    public IMaster MASTER = null!;

    /// <summary>The shop: the texts of the sale, piggy-bank and shop popups, and their purchases.</summary>
    public IPopupShop? COMPRAS;

    public ISoundBoard SOUND = null!;
    public IBalanceLink BALANCE = null!;

    /// <summary>The tournament, which pays a finished tournament's prize from the "TORNEO" popup.</summary>
    public ITournamentPrize TORNEO = null!;
    public IMachineLink MAQUINA = null!;

    /// <summary>The daily wheel is open (its EN_RULETA).</summary>
    [OptionalLink]
    public Func<bool> EN_RULETA = () => false;

    /// <summary>The login popup's button: the social login (until it is wired the popup just closes).</summary>
    [OptionalLink]
    public Action? LOGIN_FACEBOOK;

    // ---- scene fields ----

    /// <summary>Every popup node: the background, the panels and the level-up banner; full canvas, centred.</summary>
    public Node ROOT;

    public List<Node> CARTELES = new();
    public Image Fondo;

    public Curve curva_fondo = new(new Keyframe(0, 0, 0, 1.2f), new Keyframe(1, 0.72f, 0.2f, 0));
    public Curve curva_fondo_OUT = new(new Keyframe(0, 0.72f, 0, -0.2f), new Keyframe(1, 0, -1.2f, 0));
    public Curve curva_mostrar = new(new Keyframe(0, 820, 0, -2600), new Keyframe(0.75f, -18, -60, 60), new Keyframe(1, 0));
    public Curve curva_mostrar_OUT = new(new Keyframe(0, 0, 0, 120), new Keyframe(0.2f, 20), new Keyframe(1, -820, -2600, 0));
    public Curve curva_scala = new(new Keyframe(0, 0, 0, 4), new Keyframe(0.7f, 1.1f), new Keyframe(1, 1));
    public Curve curva_HOY = new(new Keyframe(0, 1), new Keyframe(0.5f, 1.12f), new Keyframe(1, 1));

    public List<Button> CALENDARIO = new();
    public Image TORNEO_JPG = new("TORNEO_JPG", "torneo_otro");
    public string[] fondo_torneo = ["torneo_otro", "torneo_1", "torneo_2", "torneo_3"];
    public Image CARTEL_TODAY_IMAGE = new("CARTEL_TODAY_IMAGE", "today_1");
    public string[] carteles_today = ["today_1", "today_1", "today_2", "today_3", "today_4", "today_5"];

    public Label TX_TORNEO_POS = new("TX_TORNEO_POS"), TX_TORNEO_BOTON = new("TX_TORNEO_BOTON"),
        CERDO_DESPUES_TX = new("CERDO_DESPUES_TX"), CERDO_PORCENTAJE_TX = new("CERDO_PORCENTAJE_TX"),
        TODAY_TEXT = new("TODAY_TEXT"), SALE_PRECIO_TX = new("SALE_PRECIO_TX"), SALE_ANTES_TX = new("SALE_ANTES_TX"),
        SALE_AHORA_TX = new("SALE_AHORA_TX"), REGALO_MENSAJE_TX = new("REGALO_MENSAJE_TX"),
        REGALO_MONEDAS_TX = new("REGALO_MONEDAS_TX"), ID_MENU_TX = new("ID_MENU_TX"), TX_LEVEL_UP = new("TX_LEVEL_UP"),
        TX_OUTCOIN = new("TX_OUTCOIN");

    /// <summary>The level-up banner (not one of <see cref="CARTELES"/>).</summary>
    public Node LEVEL_UP = new("LEVEL_UP") { Visible = false };

    public PurchaseButton BOTON_SALE = null!;

    public int id_array = -1;
    public int id_array_POP = -1;
    public int id_array_POP_insta = -1;
    public bool BOOL_HOY = true;

    /// <summary>Every popup name asked for since start, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>A popup has been put on screen (any layer), by name.</summary>
    public event Action<string>? Shown;

    /// <summary>The popup open in the main layer, or null.</summary>
    public string? MainShown => id_array >= 0 && id_array < CARTELES.Count ? CARTELES[id_array].Name : null;

    // ---- requests ----

    public virtual void MOSTRAR(string name)
    {
        // The menu is where a player looks for what is theirs: a gift closed with its X comes first.
        if (name == "MENU") OFRECER_REGALOS();
        // Out of coins with a gift the player closed: the gift is the answer, not the shop.
        if (name == "OUTCOIN" && OFRECER_REGALOS()) return;
        // A gift already waiting for its turn shows whatever is pending when its turn comes.
        if (IsGift(name) && IsWaiting(name))
        {
            _ctx.Log.Info("CARTEL " + name + " already waiting");
            return;
        }
        // A gift that arrives while the gift popup is open adds to what that popup pays: it says so at
        // once, and no second popup comes to offer what the first one paid.
        if (name == "REGALO" && MainShown == name && !_closingMain)
        {
            CARGAR_CONTENIDO(name);
            _ctx.Log.Info("CARTEL " + name + " already shown, now for what is pending");
            return;
        }
        _requested.Add(name);
        _ctx.Log.Info("CARTEL " + name);
        _ctx.Scheduler.Start(MOSTRAR_CARTEL(name), "MOSTRAR_CARTEL " + name);
    }

    private static bool IsGift(string name) => name is "WELCOME" or "REGALO";

    private bool IsWaiting(string name) => _waiting.Any(t => t.Name == name) || _spinWaiting.Contains(name);

    private bool IsShownOrWaiting(string name) => MainShown == name || IsWaiting(name);

    /// <summary>
    /// Offers again every gift that was shown and closed without being collected (the welcome gift,
    /// a pending "REGALO"), unless it is on screen or waiting already. Returns whether one was asked for.
    /// </summary>
    public bool OFRECER_REGALOS()
    {
        bool offered = false;
        if (_ctx.Prefs.GetBool(StoreKeys.WelcomePending) && !IsShownOrWaiting("WELCOME"))
        {
            offered = true;
            MOSTRAR("WELCOME");
        }
        if (_ctx.Prefs.GetLong(StoreKeys.REGALO) > 0 && !IsShownOrWaiting("REGALO"))
        {
            offered = true;
            MOSTRAR("REGALO");
        }
        return offered;
    }

    public void MOSTRAR_POP(string name) => MOSTRAR(name);

    private readonly Queue<string> _avisos = new();

    /// <summary>The text of the notice popup.</summary>
    public Label AVISO_TX = new("AVISO_TX");

    public void AVISO(string message)
    {
        _ctx.Log.Info("AVISO " + message.Replace('\n', ' '));
        _avisos.Enqueue(message);
        MOSTRAR("AVISO");
    }

    /// <summary>Shows a popup in the pop layer; it closes itself two seconds after it has grown.</summary>
    public void MOSTRAR_POP1(string name)
    {
        _requested.Add(name);
        _ctx.Scheduler.Start(MOSTRAR_CARTEL_POP1(name), "MOSTRAR_CARTEL_POP1 " + name);
    }

    public void MOSTRAR_POP_INSTA(string name)
    {
        _requested.Add(name);
        _ctx.Scheduler.Start(MOSTRAR_CARTEL_POP_INSTA(name), "MOSTRAR_CARTEL_POP_INSTA " + name);
    }

    public virtual void CERRAR() => _ctx.Scheduler.Start(CERRAR_CARTEL(), "CERRAR_CARTEL");

    public void INI_CARTEL_WINNER_TORNEO() => MOSTRAR("TORNEO");

    // Held back during a spin instead of being dropped. "RATE" is asked for at the end of a mega
    // win, which always runs inside a spin: dropping it would lose the prompt for the whole run.
    // A notice is never dropped: it tells the player something they must know; nor is a gift, nor
    // what a purchase paid (one an earlier run left can be credited while a spin is settled).
    private static bool WaitsForSpin(string name) => name is "LOGIN" or "RATE" or "AVISO" or "WELCOME" or "REGALO" or "RECIBIDA";

    // The player asked to leave: the question is shown at once, over a spin and ahead of any queue.
    private const string Salir = "SALIR";

    private readonly List<string> _spinWaiting = new();

    // ---- the three layers ----

    public IEnumerable<Wait?> MOSTRAR_CARTEL(string name)
    {
        if (name == "TORNEO")
        {
            while (EN_RULETA()) yield return Wait.Seconds(0.2);
        }
        else if (name != Salir && MAQUINA.ENJUEGO)
        {
            if (!WaitsForSpin(name)) yield break; // dropped
            _spinWaiting.Add(name);
            try
            {
                while (MAQUINA.ENJUEGO)
                {
                    // Auto-spin leaves no gap between spins: a notice ends the series so it is read now.
                    if (name == "AVISO" && BALANCE.AUTO)
                    {
                        _ctx.Log.Info("AUTO SPIN ENDED FOR A NOTICE");
                        BALANCE.AUTO = false;
                    }
                    yield return Wait.Seconds(0.2);
                }
            }
            finally
            {
                _spinWaiting.Remove(name);
            }
        }

        var ticket = new Ticket(name);
        if (name == Salir) _waiting.Insert(0, ticket);
        else _waiting.Add(ticket);
        try
        {
            while (id_array != -1 || !ReferenceEquals(_waiting[0], ticket)) yield return Wait.Seconds(0.1);
        }
        finally
        {
            _waiting.Remove(ticket);
        }

        CARGAR_CONTENIDO(name);
        id_array = LastIndexOf(name);
        if (id_array == -1)
        {
            _ctx.Log.Error("ERROR DE NAME:" + name);
            yield return Wait.Seconds(0.1);
            yield break;
        }

        var panel = CARTELES[id_array];
        int serial = ++_mainSerial;
        _ctx.Log.Info("id de array  [" + id_array.ToString(CultureInfo.InvariantCulture) + "] : " + name);
        Fondo.Visible = true;
        Fondo.BringToFront();
        panel.Scale = Vec2.One;
        panel.Visible = true;
        panel.BringToFront();
        OnPanelShown(panel);
        SOUND.SONAR("whoosh", 0.75f);
        for (int i = 0; i <= 21; i++) // parameter 0, 0.05, ... 1.05
        {
            // Closed while sliding in: the slide-out owns the panel and the background now.
            if (_closingMain || serial != _mainSerial) yield break;
            float p = i * 0.05f;
            Fondo.Color = Rgba.Black.WithAlpha(curva_fondo.Evaluate(p));
            panel.Position = new Vec2(curva_mostrar.Evaluate(p), 0);
            yield return Wait.Seconds(0.01);
        }
        yield return Wait.Seconds(0.1);
    }

    public IEnumerable<Wait?> MOSTRAR_CARTEL_POP1(string name)
    {
        CARGAR_CONTENIDO(name);
        int found = LastIndexOf(name);
        if (found == -1)
        {
            // Nothing was shown, so there is nothing of this request to close: a close here would
            // take whatever the player has open.
            _ctx.Log.Error("ERROR DE NAME:" + name);
            yield break;
        }
        ReplaceLayer(id_array_POP, found);
        id_array_POP = found;
        _closingPop = false;
        int serial = ++_popSerial;
        var panel = CARTELES[id_array_POP];
        _ctx.Log.Info("id de array  [" + id_array_POP.ToString(CultureInfo.InvariantCulture) + "] : " + name);
        Fondo.Visible = true;
        Fondo.BringToFront();
        panel.Position = Vec2.Zero;
        panel.Scale = new Vec2(0, 0);
        panel.Visible = true;
        panel.BringToFront();
        OnPanelShown(panel);
        for (int i = 0; i <= 21; i++)
        {
            float p = i * 0.05f;
            Fondo.Color = Rgba.Black.WithAlpha(curva_fondo.Evaluate(p));
            if (_closingPop || serial != _popSerial) yield break; // closed or replaced while growing
            float s = curva_scala.Evaluate(p);
            panel.Scale = new Vec2(s, s);
            yield return Wait.Seconds(0.01);
        }
        yield return Wait.Seconds(2);
        // Only its own showing: closed by hand meanwhile, the close would take the layer under it.
        if (serial == _popSerial && id_array_POP != -1 && !_closingPop) CERRAR();
    }

    public IEnumerable<Wait?> MOSTRAR_CARTEL_POP_INSTA(string name)
    {
        CARGAR_CONTENIDO(name);
        int found = LastIndexOf(name);
        if (found == -1) _ctx.Log.Error("ERROR DE NAME:" + name);
        else
        {
            ReplaceLayer(id_array_POP_insta, found);
            id_array_POP_insta = found;
            var panel = CARTELES[id_array_POP_insta];
            panel.Position = Vec2.Zero;
            panel.Scale = Vec2.One;
            panel.Visible = true;
            panel.BringToFront();
            OnPanelShown(panel);
        }
        yield return Wait.Seconds(0.1);
    }

    /// <summary>Closes the topmost open layer: instant, then pop, then main.</summary>
    public IEnumerable<Wait?> CERRAR_CARTEL()
    {
        if (id_array_POP_insta != -1)
        {
            if (id_array_POP_insta < CARTELES.Count) CARTELES[id_array_POP_insta].Visible = false;
            id_array_POP_insta = -1;
            yield break;
        }
        if (id_array_POP >= CARTELES.Count) id_array_POP = -1; // its panel was taken away meanwhile
        if (id_array >= CARTELES.Count)
        {
            id_array = -1;
            Fondo.Visible = false;
        }
        if (id_array_POP != -1)
        {
            if (_closingPop)
            {
                _ctx.Log.Info("CERRAR_CARTEL: the pop popup is already closing");
                yield break;
            }
            var pop = CARTELES[id_array_POP];
            int serial = _popSerial;
            _closingPop = true;
            Freeze(pop);
            for (int i = 20; i >= -1; i--) // parameter 1, 0.95, ... -0.05
            {
                if (serial != _popSerial) yield break; // replaced by a newer pop popup, which owns the layer
                float s = curva_scala.Evaluate(i * 0.05f);
                pop.Scale = new Vec2(s, s);
                yield return Wait.Seconds(0.01);
            }
            if (serial != _popSerial) yield break;
            Hide(pop);
            id_array_POP = -1;
            _closingPop = false;
            // Without a main popup under it, the background would stay dimmed with nothing on it.
            if (id_array == -1) Fondo.Visible = false;
            yield break;
        }
        if (id_array == -1)
        {
            _ctx.Log.Error("ERROR DE CERRAR_CARTEL");
            yield break;
        }
        if (_closingMain)
        {
            _ctx.Log.Info("CERRAR_CARTEL: " + CARTELES[id_array].Name + " is already closing");
            yield break;
        }

        var panel = CARTELES[id_array];
        _closingMain = true;
        Freeze(panel);
        SOUND.SONAR("whoosh2");
        for (int i = 0; i <= 21; i++)
        {
            float p = i * 0.05f;
            Fondo.Color = Rgba.Black.WithAlpha(curva_fondo_OUT.Evaluate(p));
            panel.Position = new Vec2(curva_mostrar_OUT.Evaluate(p), 0);
            yield return Wait.Seconds(0.01);
        }
        Hide(panel);
        Fondo.Visible = false;
        id_array = -1;
        _closingMain = false;
        _ctx.Log.Info("CARTEL CLOSED " + panel.Name);
    }

    /// <summary>
    /// The back key: closes the topmost popup (instant, then pop, then main); a popup already on its
    /// way out takes the press. On the bare cabinet it asks whether to quit.
    /// </summary>
    /// <param name="closeOnCabinet">Closes something open on the cabinet itself (the pay table) and
    /// says so; only when it answers false does the back key ask to quit.</param>
    public void ATRAS(Func<bool>? closeOnCabinet = null)
    {
        bool open;
        if (id_array_POP_insta != -1) open = true;
        else if (id_array_POP != -1) open = !_closingPop;
        else if (id_array != -1) open = !_closingMain;
        else
        {
            if (closeOnCabinet?.Invoke() != true) PREGUNTAR_SALIR();
            return;
        }
        if (open) CERRAR();
    }

    /// <summary>Asks the player whether to quit ("SALIR"); once, however often it is asked.</summary>
    public void PREGUNTAR_SALIR()
    {
        if (!IsShownOrWaiting(Salir)) MOSTRAR(Salir);
    }

    // A panel on its way out answers no more presses: a second X, a COLLECT after the X, ...
    private void Freeze(Node panel)
    {
        if (_frozen.ContainsKey(panel)) return;
        var answering = panel.Descendants().OfType<Button>().Where(b => b.Interactable).ToList();
        foreach (var b in answering) b.Interactable = false;
        _frozen[panel] = answering;
    }

    private void Hide(Node panel)
    {
        panel.Visible = false;
        Unfreeze(panel);
    }

    private void Unfreeze(Node panel)
    {
        if (_frozen.Remove(panel, out var buttons))
            foreach (var b in buttons) b.Interactable = true;
    }

    // The pop and instant layers take a new popup without waiting: the one it replaces leaves the screen.
    private void ReplaceLayer(int current, int next)
    {
        if (current == -1 || current == next || current >= CARTELES.Count) return;
        int layers = (current == id_array ? 1 : 0) + (current == id_array_POP ? 1 : 0) + (current == id_array_POP_insta ? 1 : 0);
        if (layers == 1) Hide(CARTELES[current]); // not while another layer shows the same panel
    }

    private int LastIndexOf(string name)
    {
        int found = -1;
        for (int i = 0; i < CARTELES.Count; i++)
            if (CARTELES[i].Name == name) found = i;
        return found;
    }

    private void OnPanelShown(Node panel)
    {
        // Shown again while its last showing was closing (the pop layer replaces without waiting).
        Unfreeze(panel);
        // A collect button works once per showing of its popup.
        foreach (var b in panel.Descendants().OfType<Button>())
            if (b.Name.StartsWith("COLLECT", StringComparison.Ordinal)) b.Interactable = true;
        Shown?.Invoke(panel.Name);
    }

    // ---- level-up banner ----

    // Level-ups waiting for the banner: two in one spin are shown (and paid) one after the other.
    private readonly Queue<long> _levelUps = new();
    private bool _levelUpShowing;

    public void MOSTRAR_LEVELUP(long numero)
    {
        _levelUps.Enqueue(numero);
        if (!_levelUpShowing) _ctx.Scheduler.Start(LevelUps(), "LEVELUP");
    }

    private IEnumerable<Wait?> LevelUps()
    {
        _levelUpShowing = true;
        try
        {
            while (_levelUps.TryDequeue(out long numero))
                foreach (var w in LEVELUP(numero)) yield return w;
        }
        finally
        {
            _levelUpShowing = false;
        }
    }

    public IEnumerable<Wait?> LEVELUP(long numero)
    {
        LEVEL_UP.Visible = true;
        LEVEL_UP.BringToFront();
        TX_LEVEL_UP.Text = Label.CoinTag + MASTER.NUMBER_FLOAT(numero.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i <= 21; i++)
        {
            LEVEL_UP.Position = new Vec2(curva_mostrar.Evaluate(i * 0.05f), LEVEL_UP.Position.Y);
            yield return Wait.Seconds(0.01);
        }
        SOUND.SONAR("levelup");
        yield return Wait.Seconds(1);

        BALANCE.PAY_LEVEL_REWARD(numero);
        SOUND.SONAR("monedas_conteo");
        yield return Wait.Seconds(2);

        for (int i = 0; i <= 21; i++)
        {
            LEVEL_UP.Position = new Vec2(curva_mostrar_OUT.Evaluate(i * 0.05f), LEVEL_UP.Position.Y);
            yield return Wait.Seconds(0.01);
        }
        LEVEL_UP.Visible = false;
    }

    // ---- collecting gifts (the buttons of "WELCOME" and "REGALO") ----

    // The coins and the end of the pending gift reach the store in one write: a kill between them
    // must neither lose the gift nor let it be paid again at the next start.

    public void COLLECT_WELCOME()
    {
        SOUND.SONAR("monedas_conteo");
        if (!_ctx.Prefs.GetBool(StoreKeys.WelcomePending))
        {
            _ctx.Log.Info("COLLECT_WELCOME: the welcome gift was collected already");
            return;
        }
        _ctx.Prefs.Batch(() =>
        {
            _ctx.Prefs.SetBool(StoreKeys.WelcomePending, false);
            BALANCE.CAMBIO_BALANCE_SUMAR(5000);
        });
    }

    public void COLLECT_REGALO()
    {
        SOUND.SONAR("monedas_conteo");
        _ctx.Prefs.Batch(() =>
        {
            BALANCE.CAMBIO_BALANCE_SUMAR(_ctx.Prefs.GetLong(StoreKeys.REGALO));
            _ctx.Prefs.SetLong(StoreKeys.REGALO, 0);
        });
    }

    // ---- small animations offered to the scene ----

    public IEnumerable<Wait?> ANIMAR_CONSEGUIDO(Node panel, float lapsus)
    {
        yield return Wait.Seconds(lapsus * 0.5);
        panel.Visible = true;
        for (int i = 0; i <= 34; i++) // parameter 0, 0.03, ... 1.02
        {
            float s = 1.4f * curva_fondo.Evaluate(i * 0.03f);
            panel.Scale = new Vec2(s, s);
            yield return Wait.Seconds(0.01);
        }
    }

    public IEnumerable<Wait?> ANIMAR_HOY(Node panel, float lapsus)
    {
        yield return Wait.Seconds(lapsus * 0.5);
        float p = 0;
        while (BOOL_HOY)
        {
            float s = curva_HOY.Evaluate(p - MathF.Floor(p));
            panel.Scale = new Vec2(s, s);
            p += 0.025f;
            yield return Wait.Seconds(0.01);
        }
    }
}
