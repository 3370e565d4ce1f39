using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Tournament;

/// <summary>
/// The tournament panel's scrolling news line: which tournament runs and when the next two start
/// (counted down each second), scrolled without end; when the next one's time is up, a two-message
/// notice takes the line's place for a moment.
/// </summary>
public sealed class CS_CAMERA_COLOR : IMarqueeLink
{
    public const float FontSize = 20f;

    /// <summary>How far (in the notice's units, y up) the groups slide to leave the line's box.</summary>
    public const float Away = -55f;

    // The notice's units are a little larger than the line's box is tall.
    private const float UnitY = 0.6f;

    private readonly GameContext _ctx;
    private readonly ITextMeasure _measure;

    public CS_CAMERA_COLOR(GameContext ctx, ITextMeasure measure, Vec2 box)
    {
        _ctx = ctx;
        _measure = measure;
        _left = -box.X / 2;
        ROOT = new Image("MARQUESILLA_LINEA", "marquee_strip") { Size = box, ClipChildren = true };
        Grupo1 = ROOT.Add(new Node("Grupo1"));
        MASQUESILLA = Grupo1.Add(new Node("MASQUESILLA_TX"));
        texto = MASQUESILLA.Add(Line("texto"));
        texto2 = MASQUESILLA.Add(Line("texto2"));
        Grupo2 = ROOT.Add(new Node("Grupo2") { Position = new Vec2(0, -Away * UnitY) });
        textoGrupo2 = Grupo2.Add(new Label("textoGrupo2", "") { Size = new Vec2(box.X - 20, box.Y - 2), FontSize = FontSize, Color = PopupKit.Gold, OutlineColor = Rgba.Black.WithAlpha(0.6f), OutlineWidth = 2 });
        Layout("TOURNAMENTS ALL DAY LONG: WIN SPINS, CLIMB THE RANKING AND WIN COINS!   ");
    }

    private readonly float _left;

    // ---- the line's pieces, as the server sent them ----
    public string Running = "", Separador = "", Runningname = "", Next1name = "", Next2name = "", FiN = "";
    public int Next1time, Next2time;

    public float width;
    public float pos_marquesilla;
    public bool mover = true;
    public bool NewTournament = true;
    public bool inicio = true;

    // ---- nodes ----
    /// <summary>The line's box; the scene puts it on the tournament panel.</summary>
    public Image ROOT;
    public Node Grupo1, MASQUESILLA, Grupo2;
    public Label texto, texto2, textoGrupo2;
    public readonly Curve CurvaGrupos = new(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));

    /// <summary>How many notices have started.</summary>
    public int Notices { get; private set; }

    private static Label Line(string name) => new(name, "")
    {
        FontSize = FontSize,
        Color = Rgba.Hex("FFE9B0"),
        Align = TextAlign.Left,
        ShrinkToFit = false,
    };

    public void Start()
    {
        _ctx.Scheduler.Start(SEGUNDERO(), "SEGUNDERO MARQUESILLA");
        _ctx.Scheduler.AddUpdate(Update);
    }

    /// <summary>A number of seconds as "hh:mm:ss", a day or more as "d.hh:mm:ss", negative with a minus.</summary>
    public static string T(int seconds) => TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture);

    public void FORMATOS(string texto_duro)
    {
        if (Next1time <= 0) NewTournament = true;
        var p = (texto_duro ?? "").Split('@');
        if (p.Length != 8)
        {
            _ctx.Log.Warn("TORNEONEXT with " + p.Length.ToString(CultureInfo.InvariantCulture) + " pieces (8 expected); the line is kept");
            return;
        }
        if (!int.TryParse(p[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int t1)
            || !int.TryParse(p[6], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int t2))
        {
            // A time that is not a whole number of seconds cannot be counted down: the line stays as it was.
            _ctx.Log.Warn("TORNEONEXT start times \"" + p[4] + "\" and \"" + p[6] + "\" are not both whole seconds; the line is kept");
            return;
        }
        Running = p[0];
        Separador = p[1];
        Runningname = p[2];
        Next1name = p[3];
        Next1time = t1;
        Next2name = p[5];
        Next2time = t2;
        FiN = p[7];
        CAMBIARFORMATO();
    }

    /// <summary>The line as it reads now.</summary>
    public string Text() =>
        Running + " " + Runningname + Separador + "NEXT " + Next1name + " IN " + T(Next1time)
        + Separador + "NEXT " + Next2name + " IN " + T(Next2time) + FiN;

    public void CAMBIARFORMATO() => Layout(Text());

    private void Layout(string line)
    {
        width = _measure.Advance(line, FontSize) + 25;
        texto.Text = line;
        texto2.Text = line;
        texto.Size = texto2.Size = new Vec2(width, ROOT.Size.Y - 2);
        texto.Position = new Vec2(_left + width / 2, 0);
        texto2.Position = new Vec2(_left + width + width / 2, 0);
    }

    public void UPDATE_TIME()
    {
        string line = Text();
        texto.Text = line;
        texto2.Text = line;
    }

    public IEnumerable<Wait?> SEGUNDERO()
    {
        yield return Wait.Seconds(1);
        Next1time -= 1;
        Next2time -= 1;
        UPDATE_TIME();
        if (Next1time <= 0 && NewTournament)
        {
            if (inicio) inicio = false;
            else
            {
                Notices++;
                _ctx.Scheduler.Start(TEXTO_NOTIFICACION("DELIVERING PRIZES...", "STARTING A NEW " + Next1name), "TEXTO_NOTIFICACION");
            }
            NewTournament = false;
        }
        _ctx.Scheduler.Start(SEGUNDERO(), "SEGUNDERO MARQUESILLA");
    }

    private void Update()
    {
        if (!mover) return;
        pos_marquesilla += 0.001f;
        MASQUESILLA.Position = new Vec2(-width * MathF.Min(pos_marquesilla, 1f), 0);
        if (pos_marquesilla > 1) pos_marquesilla -= 1;
    }

    private IEnumerable<Wait?> Slide(Node group, float from, float to)
    {
        for (float s = 0; s <= 1.06f; s += 0.06f)
        {
            float f = Math.Clamp(CurvaGrupos.Evaluate(s), 0f, 1f);
            group.Position = new Vec2(0, -(from + (to - from) * f) * UnitY);
            yield return Wait.Seconds(0.01);
        }
    }

    public IEnumerable<Wait?> TEXTO_NOTIFICACION(string texto, string texto2)
    {
        textoGrupo2.Text = texto;
        mover = false;
        foreach (var w in Slide(Grupo1, 0, Away)) yield return w;
        foreach (var w in Slide(Grupo2, Away, 0)) yield return w;
        yield return Wait.Seconds(3);
        foreach (var w in Slide(Grupo2, 0, Away)) yield return w;
        textoGrupo2.Text = texto2;
        foreach (var w in Slide(Grupo2, Away, 0)) yield return w;
        yield return Wait.Seconds(3);
        foreach (var w in Slide(Grupo2, 0, Away)) yield return w;
        pos_marquesilla = 0;
        MASQUESILLA.Position = Vec2.Zero;
        foreach (var w in Slide(Grupo1, Away, 0)) yield return w;
        mover = true;
    }
}
