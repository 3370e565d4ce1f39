using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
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
        // A tap anywhere on a celebration skips its count to the total; it also keeps the tap off the cabinet.
        TAP = ROOT.Add(new Button("WINNER_TAP", "") { Size = Canvas.Size, Color = Rgba.White.WithAlpha(0), Visible = false });
        TAP.Click += SKIP;
        // The coins fly behind the banners, so the amount always reads.
        MONEDICAS =
        [
            ROOT.Add(new ParticleEmitter("MONEDICAS_0") { Position = new Vec2(-330, 660), Direction = 22, Spread = 18, SpeedMin = 1100, SpeedMax = 1700, Gravity = 1500, Lifetime = 2.6f, ParticleSize = 54 }),
            ROOT.Add(new ParticleEmitter("MONEDICAS_1") { Position = new Vec2(330, 660), Direction = -22, Spread = 18, SpeedMin = 1100, SpeedMax = 1700, Gravity = 1500, Lifetime = 2.6f, ParticleSize = 54 }),
        ];
        (BIGWIN, tx_BIGWIN) = Banner("BIGWIN", "BIG WIN!", new Rgba(1f, 0.78f, 0.2f), new Rgba(0.85f, 0.35f, 0.05f));
        (MEGAWIN, tx_MEGAWIN) = Banner("MEGAWIN", "MEGA WIN!", new Rgba(1f, 0.45f, 0.85f), new Rgba(0.45f, 0.1f, 0.65f));
        (BONUSWIN, tx_BONUSWIN) = Banner("BONUSWIN", "BONUS WIN!", new Rgba(0.45f, 1f, 0.6f), new Rgba(0.05f, 0.5f, 0.35f));
    }

    /// <summary>How long the full amount stays up after a tap before the banner and the backdrop go.</summary>
    public const double SkipHold = 0.8;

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

    /// <summary>The full-screen catcher of the tap that skips a celebration; shown while one is up.</summary>
    public Button TAP;

    /// <summary>A celebration's backdrop is still on the screen.</summary>
    public bool Showing => fondo_win.Visible;

    /// <summary>A celebration is up: its count, banner or backdrop is still showing.</summary>
    public bool Celebrating => _runs.Count > 0;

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

    // One celebration on the screen: what a tap needs to finish it.
    private sealed class Run(Animator banner, Label amount, long coins)
    {
        public readonly Animator Banner = banner;
        public readonly Label Amount = amount;
        public readonly long Coins = coins;
        public Sequence? Count, FondoOut;
        public double FondoOutDue = double.PositiveInfinity;
        public double SkippedAt = double.NaN;
        public bool Skipped => !double.IsNaN(SkippedAt);
    }

    private readonly List<Run> _runs = new();

    private IEnumerable<Wait?> Celebrate(Animator banner, Label amount, long monedas, float step, float delay,
        (int Waves, int Coins) first, (int Waves, int Coins) second, (int Waves, int Coins) last, double fadeOutAfter)
    {
        var run = new Run(banner, amount, monedas);
        _runs.Add(run);
        TAP.Visible = true;
        try
        {
            foreach (var w in Show(run, step, delay, first, second, last, fadeOutAfter)) yield return w;
        }
        finally
        {
            // Ended before its backdrop's fade-out began: nothing is left for a tap to finish.
            if (run.FondoOut is null) End(run);
        }
    }

    private IEnumerable<Wait?> Show(Run run, float step, float delay,
        (int Waves, int Coins) first, (int Waves, int Coins) second, (int Waves, int Coins) last, double fadeOutAfter)
    {
        var s = _ctx.Scheduler;
        var (banner, amount, monedas) = (run.Banner, run.Amount, run.Coins);
        _ctx.Scheduler.Start(FONDO_WIN(true, 0), "FONDO_WIN in");
        run.Count = s.Start(MASTER.INCLEM_TEXT(amount, 0, monedas, step, delay), "INCLEM_TEXT " + banner.Name);
        banner.SetBool("MOSTRAR", true);
        PlayBanner(banner, run);
        foreach (var w in Showers(run, first)) yield return w;

        banner.SetBool("MOSTRAR", false);
        foreach (var w in Showers(run, second)) yield return w;

        foreach (var w in Showers(run, last)) yield return w;

        // The backdrop is gone some time after the caller goes on; a tap has it go with the banner.
        BackdropOut(run, run.Skipped ? Math.Max(0, run.SkippedAt + SkipHold - s.GameTime) : fadeOutAfter);
        double end = s.GameTime + 1;
        yield return Wait.Until(() => s.GameTime >= (run.Skipped ? Math.Min(end, run.SkippedAt + SkipHold) : end) - 1e-7);
    }

    private IEnumerable<Wait?> Showers(Run run, (int Waves, int Coins) showers) => LANZADOR(showers.Waves, showers.Coins, () => run.Skipped);

    private void BackdropOut(Run run, double lapsus)
    {
        var s = _ctx.Scheduler;
        s.Stop(run.FondoOut);
        run.FondoOutDue = s.GameTime + lapsus;
        run.FondoOut = s.Start(Finishing(run, lapsus), "FONDO_WIN out");
    }

    private IEnumerable<Wait?> Finishing(Run run, double lapsus)
    {
        // A wait cut short by a tap is replaced by a shorter one and ends here; the last one ends the run.
        foreach (var w in FONDO_WIN(false, lapsus)) yield return w;
        End(run);
    }

    private void End(Run run)
    {
        _runs.Remove(run);
        TAP.Visible = _runs.Count > 0;
    }

    /// <summary>
    /// A tap on a celebration: its count shows the total at once, and shortly after, the banner and
    /// the backdrop go. The amount was paid before the celebration started; a tap changes nothing of it.
    /// </summary>
    public void SKIP()
    {
        var s = _ctx.Scheduler;
        foreach (var run in _runs.ToArray())
        {
            if (run.Skipped) continue;
            run.SkippedAt = s.GameTime;
            if (run.Count is { IsDone: false })
            {
                s.Stop(run.Count);
                run.Amount.Text = MASTER.NUMBER_INT(run.Coins);
            }
            run.Banner.SetBool("MOSTRAR", false);
            // Past the showers the backdrop's fade-out is already waiting: it waits no longer than the hold.
            if (run.FondoOut is { IsDone: false } && run.FondoOutDue > s.GameTime + SkipHold) BackdropOut(run, SkipHold);
            _ctx.Log.Info("CELEBRATION SKIPPED " + run.Banner.Name);
        }
    }

    /// <summary>Coin showers: <paramref name="MONEDAS"/> waves 0.1 s apart, each emitter throwing <paramref name="emision"/> coins per wave.</summary>
    public IEnumerable<Wait?> LANZADOR(int MONEDAS, int emision) => LANZADOR(MONEDAS, emision, static () => false);

    // Showers a tap cuts short: once stop() says so, no further wave and no wait for one.
    private IEnumerable<Wait?> LANZADOR(int MONEDAS, int emision, Func<bool> stop)
    {
        var s = _ctx.Scheduler;
        for (int i = 0; i < MONEDAS && !stop(); i++)
        {
            foreach (var e in MONEDICAS) e.Emit(emision);
            double due = s.GameTime + 0.1;
            yield return Wait.Until(() => stop() || s.GameTime >= due - 1e-7);
        }
    }

    /// <summary>The backdrop fades in (true) or, after <paramref name="lapsus"/> seconds, out (false).</summary>
    public IEnumerable<Wait?> FONDO_WIN(bool modo, double lapsus)
    {
        // p from 0 to 1.05 (in) or 1 to -0.05 (out) by 0.05 a step: 21 steps, by the elapsed time.
        if (modo)
        {
            fondo_win.Visible = true;
            foreach (var w in Paced.Over(_ctx.Scheduler, Paced.Steps(21), f => fondo_win.Color = Rgba.Black.WithAlpha(curva_fondo.Evaluate(f * 1.05f))))
                yield return w;
        }
        else
        {
            yield return Wait.Seconds(lapsus);
            foreach (var w in Paced.Over(_ctx.Scheduler, Paced.Steps(21), f => fondo_win.Color = Rgba.Black.WithAlpha(curva_fondo.Evaluate(1f - f * 1.05f))))
                yield return w;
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

    private void PlayBanner(Animator banner, Run run)
    {
        if (_bannerRuns.TryGetValue(banner, out var old)) _ctx.Scheduler.Stop(old);
        _bannerRuns[banner] = _ctx.Scheduler.Start(BannerAnimation(banner, run), "BANNER " + banner.Name);
    }

    private static readonly Curve BannerPop = new(new Keyframe(0, 0, 0, 5f), new Keyframe(0.7f, 1.12f), new Keyframe(1, 1));

    private IEnumerable<Wait?> BannerAnimation(Animator banner, Run run)
    {
        banner.Visible = true;
        foreach (var w in Paced.Over(_ctx.Scheduler, Paced.Steps(20), p =>
        {
            float s = BannerPop.Evaluate(p);
            banner.Scale = new Vec2(s, s);
        })) yield return w;
        var rays = banner.Find(banner.Name + "_RAYS");
        var clock = _ctx.Scheduler;
        double started = clock.GameTime, off = double.NaN;
        // It stays until the count shows the whole amount, then 1.2 s after the parameter clears (or
        // the short hold after a tap).
        bool Stays() => double.IsNaN(off) || run.Count is { IsDone: false }
            || (run.Skipped ? clock.GameTime < run.SkippedAt + SkipHold - 1e-7 : clock.GameTime - off < 1.2);
        while (Stays())
        {
            double t = clock.GameTime - started;
            float s = 1f + 0.04f * (float)Math.Sin(t * 2 * Math.PI * 1.6);
            banner.Scale = new Vec2(s, s);
            if (rays is not null) rays.Rotation = (float)(t * 40 % 360);
            yield return Wait.NextFrame;
            if (double.IsNaN(off) && !banner.GetBool("MOSTRAR")) off = clock.GameTime;
        }
        foreach (var w in Paced.Over(clock, Paced.Steps(10), f => banner.Scale = new Vec2(1f - f, 1f - f))) yield return w;
        banner.Visible = false;
        banner.Scale = new Vec2(0, 0);
    }
}
