using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tournament;

/// <summary>
/// The client's view of the running tournament: what the server last sent (name, time left, players,
/// pool, the four ranking rows around the player), the countdown between refreshes, the redraw of the
/// panel, and the collection of a finished tournament's prize. The server ranks; this only shows.
/// </summary>
/// <remarks>
/// Between refreshes the panel stays alive: a player who changed slot slides there, points count up
/// to their new value, and the player's own row adds the points won since the last refresh (the
/// server has not counted them yet).
/// </remarks>
public sealed partial class CS_TORNEO : ITournamentLink, ITournamentPrize
{
    public const int Rows = 4;

    /// <summary>How many built-in avatars there are ("avatar_0" ... "avatar_35").</summary>
    public const int Avatars = 36;

    /// <summary>After this many seconds without a good refresh the panel says its data is old.</summary>
    public const int StaleAfter = 16;

    private readonly GameContext _ctx;

    public CS_TORNEO(GameContext ctx, int theme)
    {
        _ctx = ctx;
        _theme = ThemeTable.IsValid(theme) ? theme : 0;
        BuildNodes();
    }

    // ---- links set by the composition root ----
    public IMaster MASTER = null!;
    public IBalanceLink BALANCE = null!;
    public IPopups CARTELES = null!;
    public ISoundBoard SOUND = null!;

    /// <summary>The players' own pictures; absent, every row shows a built-in avatar.</summary>
    [OptionalLink]
    public IAvatarPictures? FOTOS;

    // ---- written by the server link ----
    public string NAME { get; set; } = "";
    public int SEGUNDOS_RESTANTES { get; set; }
    public int MULTI { get; set; }
    public int PREMIO { get; set; }
    public int PLAYER { get; set; }
    public int MIPOS { get; set; }
    public int[] ARRAY_IDS { get; } = new int[Rows];
    public string[] ARRAY_NAMES { get; } = ["", "", "", ""];
    public string[] ARRAY_AVATAR { get; } = ["", "", "", ""];
    public int[] ARRAY_PREMIO { get; } = new int[Rows];
    public int[] ARRAY_POS { get; } = new int[Rows];
    public float[] ARRAY_PUNTOS { get; } = new float[Rows];

    // ---- kept by the client ----
    public int PLAYER_CONOCIDOS = -1;
    public int[] ARRAY_PLAYER = [];
    public int tiempo_refresco;
    public float pos_marquesilla;
    public bool modo_datos;
    public bool cambiando_info;
    public readonly List<long> LONG_FACEBOOK = new();
    public readonly List<string> SPRITES_FACEBOOK = new();

    /// <summary>How many redraws have run (a panel that never got data has none).</summary>
    public int Redraws { get; private set; }

    /// <summary>A finished tournament's prize waits to be collected.</summary>
    public bool PrizePending => Prefs.HasKey(StoreKeys.TORNEOWINNER_PREMIO);

    private IPreferences Prefs => _ctx.Prefs;
    private ILog Log => _ctx.Log;
    private Scheduler Scheduler => _ctx.Scheduler;

    /// <summary>The scene starts: milestones set, the countdown runs, a prize left from an earlier run is offered.</summary>
    public void Start()
    {
        ARRAY_PLAYER = [10, 25, 50, 100, 200, 300, 400, 500, 100000];
        Scheduler.Start(SEGUNDERO(), "SEGUNDERO TORNEO");
        Scheduler.AddUpdate(Update);
        Scheduler.AddLateUpdate(UpdateRows);
        if (PrizePending) CARTELES.MOSTRAR("TORNEO");
    }

    /// <summary>"mm:ss" of the minutes and seconds of a time left; whole hours are not shown, nothing below zero.</summary>
    public static string Tiempo(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60 % 60, seconds % 60);
    }

    /// <summary>The built-in avatar of a server id (never negative, whatever the id).</summary>
    public static string AvatarOf(int id) => "avatar_" + ((id % Avatars + Avatars) % Avatars).ToString(CultureInfo.InvariantCulture);

    /// <summary>A row's own picture id is empty: "0", "NULL" or nothing.</summary>
    public static bool NoPicture(string avatar) => avatar is "0" or "NULL" or "";

    /// <summary>Rivals the server simulates carry names that start so; their rows wear a badge.</summary>
    public static bool IsSimulated(string name) => name.StartsWith("CPU ", StringComparison.Ordinal);

    public void CHANGE()
    {
        Redraws++;
        LENTO_TORNEO.Visible = false;
        tiempo_refresco = 0;
        INFO_NAME.Text = NAME;
        INFO_TIME.Text = Tiempo(SEGUNDOS_RESTANTES);
        COMPROBAR_PLAYER();
        INFO_PLAYER.Text = MASTER.NUMBER_INT((long)PLAYER);
        INFO_POOL.Text = INFO_POOL2.Text = "POOL: " + MASTER.NUMBER_INT((long)PREMIO);

        for (int i = 0; i < Rows; i++)
        {
            bool mine = ARRAY_POS[i] == MIPOS;
            if (mine)
            {
                LIST[i].BringToFront();
                LIST_FONDO[i].Visible = true;
                LIST_NAME[i].Text = "YOU";
                FONDO_TEXTO[i].Color = color_marron;
            }
            else
            {
                LIST_NAME[i].Text = ARRAY_NAMES[i];
                LIST_FONDO[i].Visible = false;
                FONDO_TEXTO[i].Color = color_amarillo;
            }
            LIST_CPU[i].Visible = !mine && IsSimulated(ARRAY_NAMES[i]);
            LIST_PTS[i].Text = MASTER.NUMBER_INT(ARRAY_PUNTOS[i]);
            LIST_POS[i].Text = "#" + ARRAY_POS[i].ToString(CultureInfo.InvariantCulture);
            ShowAvatar(i, mine);
            LIST_PREMIO[i].Text = Label.CoinTag + MASTER.NUMBER_INT((long)ARRAY_PREMIO[i]);
        }
        Follow();
        if (NAME != _loggedName)
        {
            // Once per tournament: what the player first saw of it.
            _loggedName = NAME;
            Log.Info("TOURNAMENT " + NAME + ": " + PLAYER.ToString(CultureInfo.InvariantCulture) + " players, pool "
                + PREMIO.ToString(CultureInfo.InvariantCulture) + ", " + INFO_TIME.Text + " left, you #" + MIPOS.ToString(CultureInfo.InvariantCulture)
                + "; rows " + string.Join(" | ", Enumerable.Range(0, Rows).Select(i => "#" + ARRAY_POS[i].ToString(CultureInfo.InvariantCulture) + " " + LIST_NAME[i].Text)));
        }
        Scheduler.Start(MOSTRAR_TORNEO(true), "MOSTRAR_TORNEO");
    }

    private string? _loggedName;

    private void ShowAvatar(int i, bool mine)
    {
        string avatar = ARRAY_AVATAR[i] ?? "";
        if (!NoPicture(avatar))
        {
            string? cached = null;
            if (long.TryParse(avatar, NumberStyles.Integer, CultureInfo.InvariantCulture, out long fb))
                for (int k = 0; k < LONG_FACEBOOK.Count; k++)
                    if (LONG_FACEBOOK[k] == fb && SPRITES_FACEBOOK[k].Length > 0) cached = SPRITES_FACEBOOK[k];
            if (cached is not null) LIST_AVATAR[i].Picture = cached;
            else
            {
                // Until the picture arrives (or when it cannot), the row's built-in one stands in.
                LIST_AVATAR[i].Picture = AvatarOf(ARRAY_IDS[i]);
                if (FOTOS is not null) Scheduler.Start(CARGARAVATAR_ID(avatar, LIST_AVATAR[i], i), "CARGARAVATAR_ID");
            }
        }
        else if (mine && FOTOS?.OwnPicture is { Length: > 0 } own) LIST_AVATAR[i].Picture = own;
        else LIST_AVATAR[i].Picture = AvatarOf(ARRAY_IDS[i]);
    }

    public void COMPROBAR_PLAYER()
    {
        if (PLAYER_CONOCIDOS == -1 || PLAYER_CONOCIDOS > PLAYER) PLAYER_CONOCIDOS = PLAYER;
        foreach (int m in ARRAY_PLAYER)
        {
            if (PLAYER_CONOCIDOS < m && m <= PLAYER)
            {
                AMIMACION_TEXTO_TX.Text = MASTER.NUMBER_INT((long)m) + " PLAYERS!";
                Log.Info("TOURNAMENT MILESTONE: " + m.ToString(CultureInfo.InvariantCulture) + " players");
                Celebrations++;
                Scheduler.Start(M_ANIMACION_X2(), "M_ANIMACION_X2");
                break;
            }
        }
        PLAYER_CONOCIDOS = PLAYER;
    }

    /// <summary>How many milestone celebrations have started.</summary>
    public int Celebrations { get; private set; }

    public IEnumerable<Wait?> SEGUNDERO()
    {
        yield return Wait.Seconds(1);
        tiempo_refresco += 1;
        if (SEGUNDOS_RESTANTES > 0)
        {
            INFO_TIME.Text = Tiempo(SEGUNDOS_RESTANTES);
            SEGUNDOS_RESTANTES -= 1;
        }
        else INFO_TIME.Text = "00:00";
        if (tiempo_refresco >= StaleAfter) LENTO_TORNEO.Visible = true;
        ShowPrizeButton();
        Scheduler.Start(SEGUNDERO(), "SEGUNDERO TORNEO");
    }

    private void Update()
    {
        pos_marquesilla += 0.005f;
        MASQUESILLA.Position = new Vec2(-460f * MathF.Min(pos_marquesilla, 1f), 0);
        if (pos_marquesilla > 1) pos_marquesilla -= 1;
    }

    public void COLLECT_TORNEO()
    {
        if (!PrizePending)
        {
            // A second press, or a popup shown again after the prize was taken: nothing is owed.
            Log.Info("COLLECT_TORNEO: no tournament prize is waiting");
            CARTELES.CERRAR();
            return;
        }
        SOUND.SONAR("monedas_conteo");
        int prize = Prefs.GetInt(StoreKeys.TORNEOWINNER_PREMIO);
        int pos = Prefs.GetInt(StoreKeys.TORNEOWINNER_POS);
        // The credit and the keys' removal land together: a kill pays the prize once or not yet.
        Prefs.Batch(() =>
        {
            BALANCE.CAMBIO_BALANCE_SUMAR(prize);
            Prefs.DeleteKey(StoreKeys.TORNEOWINNER_PREMIO);
            Prefs.DeleteKey(StoreKeys.TORNEOWINNER_POS);
        });
        ShowPrizeButton();
        Log.Info("TOURNAMENT PRIZE COLLECTED: " + prize.ToString(CultureInfo.InvariantCulture) + " for #" + pos.ToString(CultureInfo.InvariantCulture));
        CARTELES.CERRAR();
    }

    /// <summary>A prize waits while its popup is closed: the panel offers it.</summary>
    public void ShowPrizeButton() => BTN_PREMIO.Visible = PrizePending && CARTELES.MainShown != "TORNEO";

    // ---- alive between refreshes ----

    /// <summary>The slots' last ids, to see who moved.</summary>
    private readonly int[] _lastIds = new int[Rows];
    private readonly float[] _slide = new float[Rows];
    private readonly float[] _shownPts = new float[Rows];
    private readonly float[] _before = new float[Rows];
    private readonly long[] _writtenPts = new long[Rows];

    /// <summary>Where each slot's card rests across.</summary>
    public static float SlotX(int i) => (i - 1.5f) * CardPitch;

    // A card whose player sat in another slot at the last redraw starts from there; points of the
    // same player count on from what they showed, others' start at their value.
    private void Follow()
    {
        bool first = Redraws == 1;
        Array.Copy(_shownPts, _before, Rows);
        for (int i = 0; i < Rows; i++)
        {
            int from = first ? -1 : Array.IndexOf(_lastIds, ARRAY_IDS[i]);
            _slide[i] = from >= 0 && from != i ? (from - i) * CardPitch : 0;
            float target = Target(i);
            _shownPts[i] = from >= 0 ? MathF.Min(_before[from], target) : target;
            _writtenPts[i] = long.MinValue;
        }
        Array.Copy(ARRAY_IDS, _lastIds, Rows);
    }

    /// <summary>What a row's points count toward: the server's, plus for the own row the points won since.</summary>
    private float Target(int i)
    {
        float pts = ARRAY_PUNTOS[i];
        if (ARRAY_POS[i] == MIPOS)
        {
            float local = Prefs.GetFloat(StoreKeys.PUNTOS);
            if (float.IsFinite(local) && local > 0) pts += local;
        }
        return pts;
    }

    /// <summary>The points a row shows now (counting toward its value).</summary>
    public float ShownPoints(int i) => _shownPts[i];

    private void UpdateRows()
    {
        float dt = Scheduler.DeltaTime;
        if (BTN_PREMIO.Visible) BTN_PREMIO.Scale = Vec2.One * (1f + 0.07f * MathF.Sin((float)Scheduler.GameTime * 5f));
        float k = 1f - MathF.Exp(-dt * 7f);
        for (int i = 0; i < Rows; i++)
        {
            if (_slide[i] != 0)
            {
                _slide[i] -= _slide[i] * k;
                if (MathF.Abs(_slide[i]) < 0.5f) _slide[i] = 0;
            }
            LIST[i].Position = new Vec2(SlotX(i) + _slide[i], 0);
            if (Redraws == 0) continue;
            float target = Target(i);
            float shown = _shownPts[i];
            if (shown != target)
            {
                // At least a point a frame, so a count always arrives.
                float step = MathF.Max(MathF.Abs(target - shown) * k, 1f);
                shown = shown < target ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step);
                _shownPts[i] = shown;
            }
            long whole = (long)MathF.Round(shown);
            if (whole != _writtenPts[i])
            {
                _writtenPts[i] = whole;
                LIST_PTS[i].Text = MASTER.NUMBER_INT(shown);
            }
            var glow = ROW_GLOW[i];
            int modo = BIGWIN[i].GetInteger("MODO");
            glow.Visible = modo is >= 1 and <= 3;
            if (glow.Visible)
            {
                float pulse = 0.65f + 0.35f * MathF.Sin((float)Scheduler.GameTime * 18f);
                glow.Color = GlowColor(modo).WithAlpha(pulse);
            }
        }
    }
}
