using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Economy;

/// <summary>
/// The full-screen celebrations: big win, mega win and bonus win. Each darkens the screen, shows a
/// banner with the amount counting up and throws showers of coins. They only show coins; the caller pays.
/// </summary>
public class CS_WINNER : ICelebrations
{
    private readonly GameContext _ctx;
    private readonly Dictionary<Animator, Sequence> _bannerRuns = new();

    public CS_WINNER(GameContext ctx)
    {
        _ctx = ctx;

        ROOT = new Node("WINNER") { Size = Canvas.Size };
        fondo_win = ROOT.Add(new Image("fondo_win", "") { Size = Canvas.Size, Color = Rgba.Black.WithAlpha(0), Visible = false });
        (BIGWIN, tx_BIGWIN) = Banner("BIGWIN", "BIG WIN!", new Rgba(1f, 0.78f, 0.2f), new Rgba(0.85f, 0.35f, 0.05f));
        (MEGAWIN, tx_MEGAWIN) = Banner("MEGAWIN", "MEGA WIN!", new Rgba(1f, 0.45f, 0.85f), new Rgba(0.45f, 0.1f, 0.65f));
        (BONUSWIN, tx_BONUSWIN) = Banner("BONUSWIN", "BONUS WIN!", new Rgba(0.45f, 1f, 0.6f), new Rgba(0.05f, 0.5f, 0.35f));
        MONEDICAS =
        [
            ROOT.Add(new ParticleEmitter("MONEDICAS_0") { Position = new Vec2(-330, 660), Direction = 22, Spread = 18, SpeedMin = 1100, SpeedMax = 1700, Gravity = 1500, Lifetime = 2.6f, ParticleSize = 54 }),
            ROOT.Add(new ParticleEmitter("MONEDICAS_1") { Position = new Vec2(330, 660), Direction = -22, Spread = 18, SpeedMin = 1100, SpeedMax = 1700, Gravity = 1500, Lifetime = 2.6f, ParticleSize = 54 }),
        ];
    }

    // ---- references set by the composition root ----

    /// <summary>The counting texts.</summary>
    public IMaster MASTER = null!;

    public ISoundBoard SOUND = null!;
    public IPopups CARTELES = null!;

    /// <summary>The server link's big-win notice.</summary>
    public IServerLink SERVER = null!;

    // ---- scene fields ----

    /// <summary>Everything the celebrations draw: backdrop, coin emitters and banners, full-canvas, centred.</summary>
    public Node ROOT;

    public Animator BIGWIN, MEGAWIN, BONUSWIN;
    public Label tx_BIGWIN, tx_MEGAWIN, tx_BONUSWIN;
    public ParticleEmitter[] MONEDICAS;
    public Image fondo_win;

    /// <summary>Backdrop opacity by progress 0..1.</summary>
    public Curve curva_fondo = new(new Keyframe(0, 0, 0, 1.4f), new Keyframe(1, 0.78f, 0.2f, 0));

    /// <summary>The rating prompt has been handled in this run (loaded from RATE at start).</summary>
    public bool yarate;

    /// <summary>The start hook.</summary>
    public void Start() => yarate = _ctx.Prefs.GetBool(StoreKeys.RATE);

    // ---- celebrations ----

    public IEnumerable<Wait?> BIW_WIN(long MONEDAS)
    {
        SERVER.WINNER(1);
        foreach (var w in Celebrate(BIGWIN, tx_BIGWIN, MONEDAS, 0.015f, 0.3f, (5, 3), (3, 3), (1, 10), fadeOutAfter: 2)) yield return w;
    }

    public IEnumerable<Wait?> MEGA_WIN(long MONEDAS)
    {
        SERVER.WINNER(2);
        foreach (var w in Celebrate(MEGAWIN, tx_MEGAWIN, MONEDAS, 0.012f, 0.2f, (5, 6), (3, 10), (1, 20), fadeOutAfter: 2.5)) yield return w;
        // The rating prompt, once per run, and never once the player has been to the store page.
        if (!yarate && !_ctx.Prefs.GetBool(StoreKeys.RATE))
        {
            yarate = true;
            CARTELES.MOSTRAR("RATE");
        }
        yarate = true;
    }

    /// <summary>The hourly bonus and the wheel's prize. <paramref name="diary"/> changes nothing.</summary>
    public IEnumerable<Wait?> BONUS_WIN(long MONEDAS, bool diary)
    {
        SOUND.SONAR("win_bonus");
        foreach (var w in Celebrate(BONUSWIN, tx_BONUSWIN, MONEDAS, 0.015f, 0.3f, (5, 3), (3, 3), (1, 10), fadeOutAfter: 1)) yield return w;
    }

    private IEnumerable<Wait?> Celebrate(Animator banner, Label amount, long monedas, float step, float delay,
        (int Waves, int Coins) first, (int Waves, int Coins) second, (int Waves, int Coins) last, double fadeOutAfter)
    {
        _ctx.Scheduler.Start(FONDO_WIN(true, 0), "FONDO_WIN in");
        _ctx.Scheduler.Start(MASTER.INCLEM_TEXT(amount, 0, monedas, step, delay), "INCLEM_TEXT " + banner.Name);
        banner.SetBool("MOSTRAR", true);
        PlayBanner(banner);
        foreach (var w in LANZADOR(first.Waves, first.Coins)) yield return w;

        banner.SetBool("MOSTRAR", false);
        foreach (var w in LANZADOR(second.Waves, second.Coins)) yield return w;

        foreach (var w in LANZADOR(last.Waves, last.Coins)) yield return w;

        _ctx.Scheduler.Start(FONDO_WIN(false, fadeOutAfter), "FONDO_WIN out");
        yield return Wait.Seconds(1);
    }

    /// <summary>Coin showers: <paramref name="MONEDAS"/> waves 0.1 s apart, each emitter throwing <paramref name="emision"/> coins per wave.</summary>
    public IEnumerable<Wait?> LANZADOR(int MONEDAS, int emision)
    {
        for (int i = 0; i < MONEDAS; i++)
        {
            foreach (var e in MONEDICAS) e.Emit(emision);
            yield return Wait.Seconds(0.1);
        }
    }

    /// <summary>The backdrop fades in (true) or, after <paramref name="lapsus"/> seconds, out (false).</summary>
    public IEnumerable<Wait?> FONDO_WIN(bool modo, double lapsus)
    {
        if (modo)
        {
            fondo_win.Visible = true;
            for (int i = 0; i <= 21; i++) // p = 0, 0.05, ... 1.05
            {
                fondo_win.Color = Rgba.Black.WithAlpha(curva_fondo.Evaluate(i * 0.05f));
                yield return Wait.Seconds(0.01);
            }
        }
        else
        {
            yield return Wait.Seconds(lapsus);
            for (int i = 20; i >= -1; i--) // p = 1, 0.95, ... -0.05
            {
                fondo_win.Color = Rgba.Black.WithAlpha(curva_fondo.Evaluate(i * 0.05f));
                yield return Wait.Seconds(0.01);
            }
            fondo_win.Visible = false;
        }
    }

    // ---- the banners' own animation: pop in on MOSTRAR, pulse, shrink away a while after it clears ----

    private (Animator, Label) Banner(string name, string title, Rgba top, Rgba bottom)
    {
        var a = ROOT.Add(new Animator(name) { Position = new Vec2(0, -120), Size = new Vec2(640, 330), Visible = false, Scale = new Vec2(0, 0) });
        a.Add(new Image(name + "_RAYS", "win_rays") { Size = new Vec2(980, 980), Color = top.WithAlpha(0.9f) });
        a.Add(new Image(name + "_GLOW", "panel") { Size = new Vec2(660, 350), CornerRadius = 60, Color = top.WithAlpha(0.35f), Glow = 1f });
        a.Add(new Image(name + "_PLATE", "panel") { Size = new Vec2(620, 310), CornerRadius = 50, Color = top, GradientBottom = bottom });
        a.Add(new Label(name + "_TITLE", title) { Position = new Vec2(0, -70), Size = new Vec2(580, 120), FontSize = 96, Color = Rgba.White, OutlineColor = bottom, OutlineWidth = 6 });
        var tx = a.Add(new Label("tx_" + name, "") { Position = new Vec2(0, 70), Size = new Vec2(560, 100), FontSize = 72, Color = new Rgba(1f, 0.97f, 0.8f), OutlineColor = Rgba.Black, OutlineWidth = 4 });
        return (a, tx);
    }

    private void PlayBanner(Animator banner)
    {
        if (_bannerRuns.TryGetValue(banner, out var old)) _ctx.Scheduler.Stop(old);
        _bannerRuns[banner] = _ctx.Scheduler.Start(BannerAnimation(banner), "BANNER " + banner.Name);
    }

    private static readonly Curve BannerPop = new(new Keyframe(0, 0, 0, 5f), new Keyframe(0.7f, 1.12f), new Keyframe(1, 1));

    private IEnumerable<Wait?> BannerAnimation(Animator banner)
    {
        banner.Visible = true;
        for (float p = 0; p <= 1f; p += 0.05f)
        {
            float s = BannerPop.Evaluate(p);
            banner.Scale = new Vec2(s, s);
            yield return Wait.Seconds(0.01);
        }
        var rays = banner.Find(banner.Name + "_RAYS");
        var clock = _ctx.Scheduler;
        double started = clock.GameTime, off = double.NaN;
        while (double.IsNaN(off) || clock.GameTime - off < 1.2)
        {
            double t = clock.GameTime - started;
            float s = 1f + 0.04f * (float)Math.Sin(t * 2 * Math.PI * 1.6);
            banner.Scale = new Vec2(s, s);
            if (rays is not null) rays.Rotation = (float)(t * 40 % 360);
            yield return Wait.NextFrame;
            if (double.IsNaN(off) && !banner.GetBool("MOSTRAR")) off = clock.GameTime;
        }
        for (float p = 1; p >= 0f; p -= 0.1f)
        {
            banner.Scale = new Vec2(p, p);
            yield return Wait.Seconds(0.01);
        }
        banner.Visible = false;
        banner.Scale = new Vec2(0, 0);
    }
}
