/*
 * Plays a pretend soda advertisement by working out each picture from the time passed since its
 * start, with no state carried from one frame to the next. The constructor builds all the nodes
 * once, hidden under Root. Play notes the length and the start time, shows Root and starts Run,
 * which calls Animate once a frame; Animate sets the frame's countdown, progress and close button
 * itself and hands the scenes to four helpers. Scene times are written for a 15-second ad and
 * scaled to the length in use. Stop ends the run and hides Root, and whoever starts an ad must
 * call it even after the ad runs out.
 */
using System.Globalization;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Platform;

/// <summary>
/// The local ads service's video: a full-canvas advertisement for a made-up soda, "Cosmo Fizz", in four
/// scenes (the can rises in, it pops open in a burst of sparkles, its three flavours, the end card),
/// with the ad's own frame over it: the "Ad" badge, the reward countdown, the close button and the
/// progress bar. Every node is set from the real seconds since the ad began, each frame, so the motion
/// is smooth at any frame rate and the ad runs while the game's time stands still.
/// </summary>
internal sealed class AdPlayer
{
    /// <summary>The length the scenes are laid out for; a longer or shorter ad stretches them.</summary>
    public const double LaidOutSeconds = 15;

    /// <summary>Real seconds the end card stays after the reward is earned before the ad closes by itself.</summary>
    public const double AutoCloseSeconds = 4;

    public const string Brand = "COSMO FIZZ";

    private const int BubbleCount = 16;
    /// <summary>
    /// The sparkles fly in waves of five, so ten make two waves. An eleventh would start a third
    /// wave at 6.65 s that ends at 8.05 s, just past the point at 8 s where AnimateHero hides them
    /// all.
    /// </summary>
    private const int SparkleCount = 10;
    private const int StarCount = 9;

    private static readonly Rgba Violet = Rgba.Hex("2a0b5e");
    private static readonly Rgba Cyan = Rgba.Hex("5cf2ff");
    private static readonly Rgba Pink = Rgba.Hex("ff5fb8");
    private static readonly Rgba Lemon = Rgba.Hex("fff27a");

    private readonly Scheduler _scheduler;
    private readonly Image[] _bubbles = new Image[BubbleCount];
    private readonly Image[] _sparkles = new Image[SparkleCount];
    private readonly Image[] _stars = new Image[StarCount];
    private readonly Image[] _flavours = new Image[3];
    private readonly Label[] _flavourNames = new Label[3];
    /// <summary>
    /// Null or done means no ad is showing; Showing, Elapsed and Earned all rest on this.
    /// </summary>
    private Sequence? _run;
    private double _start;
    /// <summary>
    /// Starts at the laid-out length so that Animate, which divides by it, also works before the
    /// first Play.
    /// </summary>
    private double _length = LaidOutSeconds;

    /// <summary>
    /// The Root.Add calls run from back to front, so moving one changes what covers what. The close
    /// action belongs to the caller: a click here neither stops nor hides the ad, and it can come
    /// before the reward is earned, so the caller has to ask Earned.
    /// </summary>
    public AdPlayer(Scheduler scheduler, Action close)
    {
        _scheduler = scheduler;
        Root = new Node("AD_ROOT") { Size = Canvas.Size, Visible = false };
        Backdrop = Root.Add(new Image("AD_BACKDROP", "ad_backdrop") { Size = Canvas.Size });
        // A clear, switched-off button as big as the canvas: a press anywhere but the close button lands here.
        Root.Add(new Button("AD_SWALLOW", "") { Size = Canvas.Size, Color = Rgba.Clear, Interactable = false });
        for (int i = 0; i < StarCount; i++)
            _stars[i] = Root.Add(new Image("AD_STAR_" + i, "sparkle") { Size = new Vec2(34, 34), Color = Rgba.White });
        Planet = Root.Add(new Image("AD_PLANET", "ad_planet") { Size = new Vec2(300, 300) });
        Burst = Root.Add(new Image("AD_BURST", "ad_burst") { Size = new Vec2(1100, 1100), Color = Rgba.White.WithAlpha(0) });
        for (int i = 0; i < BubbleCount; i++)
            _bubbles[i] = Root.Add(new Image("AD_BUBBLE_" + i, "ad_bubble") { Size = new Vec2(40, 40) });

        Can = Root.Add(new Image("AD_CAN", "ad_can") { Size = new Vec2(230, 420) });
        for (int i = 0; i < SparkleCount; i++)
            _sparkles[i] = Root.Add(new Image("AD_SPARKLE_" + i, "sparkle") { Size = new Vec2(84, 84), Color = Lemon.WithAlpha(0) });
        Pop = Root.Add(new Label("AD_POP", "PSSHHT!") { Size = new Vec2(360, 90), FontSize = 70, Color = Lemon, OutlineColor = Pink, OutlineWidth = 5 });

        string[] flavourPictures = ["ad_can_berry", "ad_can_lime", "ad_can_orange"];
        string[] flavourNames = ["BERRY\nNOVA", "LIME\nCOMET", "ORANGE\nORBIT"];
        for (int i = 0; i < 3; i++)
        {
            _flavours[i] = Root.Add(new Image("AD_FLAVOUR_" + i, flavourPictures[i]) { Size = new Vec2(170, 310) });
            _flavourNames[i] = Root.Add(new Label("AD_FLAVOUR_NAME_" + i, flavourNames[i])
            {
                Size = new Vec2(220, 100),
                FontSize = 36,
                Color = Rgba.White,
                OutlineColor = Violet,
                OutlineWidth = 4,
            });
        }

        Logo = Root.Add(new Label("AD_LOGO", Brand) { Size = new Vec2(680, 130), FontSize = 110, Color = Rgba.White, OutlineColor = Pink, OutlineWidth = 7 });
        Subtitle = Root.Add(new Label("AD_SUBTITLE", "THE SODA FROM ORBIT") { Size = new Vec2(600, 60), FontSize = 40, Color = Cyan, OutlineColor = Violet, OutlineWidth = 4 });
        Tagline = Root.Add(new Label("AD_TAGLINE", "TASTES LIKE A\nSHOOTING STAR") { Size = new Vec2(660, 180), FontSize = 72, Color = Lemon, OutlineColor = Violet, OutlineWidth = 6 });
        Heading = Root.Add(new Label("AD_HEADING", "3 OUT-OF-THIS-WORLD\nFLAVOURS") { Size = new Vec2(660, 150), FontSize = 58, Color = Rgba.White, OutlineColor = Pink, OutlineWidth = 5 });

        Card = Root.Add(new Image("AD_CARD", "") { Size = new Vec2(600, 330), CornerRadius = 44, Color = Rgba.Hex("3d1380"), GradientBottom = Rgba.Hex("1a0640") });
        Price = Card.Add(new Label("AD_PRICE", "ONLY $1.49") { Position = new Vec2(0, -95), Size = new Vec2(520, 80), FontSize = 64, Color = Lemon, OutlineColor = Violet, OutlineWidth = 4 });
        Action = Card.Add(new Image("AD_ACTION", "ad_cta") { Position = new Vec2(0, 20), Size = new Vec2(460, 110) });
        Action.Add(new Label("AD_ACTION_TEXT", "GET IT NOW") { Size = new Vec2(420, 70), FontSize = 52, Color = Rgba.White, OutlineColor = Rgba.Hex("8a0a4d"), OutlineWidth = 3 });
        Card.Add(new Label("AD_SMALL_PRINT", "A made-up drink: not sold anywhere, not even in space.")
        {
            Position = new Vec2(0, 118),
            Size = new Vec2(540, 34),
            FontSize = 22,
            Bold = false,
            Color = Rgba.White.WithAlpha(0.7f),
        });

        // Added after the scenes but before the badge, countdown and close button, so a flash
        // whitens the video and leaves the ad's frame readable.
        Flash = Root.Add(new Image("AD_FLASH", "") { Size = Canvas.Size, Color = Rgba.White.WithAlpha(0) });

        // The ad's own frame, always on top of the video.
        float top = -Canvas.Height / 2;
        var badge = Root.Add(new Image("AD_BADGE", "") { Position = new Vec2(-Canvas.Width / 2 + 58, top + 52), Size = new Vec2(64, 40), CornerRadius = 8, Color = Rgba.Hex("ffd23c") });
        badge.Add(new Label("AD_BADGE_TEXT", "Ad") { Size = new Vec2(56, 34), FontSize = 26, Color = Rgba.Hex("2a1a00") });
        Pill = Root.Add(new Image("AD_COUNTDOWN_PILL", "") { Position = new Vec2(-Canvas.Width / 2 + 226, top + 52), Size = new Vec2(250, 46), CornerRadius = 23, Color = Rgba.Black.WithAlpha(0.55f) });
        // A sibling, not a child: children take their parent's alpha, and the words stay bright on the see-through pill.
        Countdown = Root.Add(new Label("AD_COUNTDOWN", "") { Position = Pill.Position, Size = new Vec2(230, 36), FontSize = 27, Color = Rgba.White });
        Close = Root.Add(new Button("AD_CLOSE", "ad_close") { Position = new Vec2(Canvas.Width / 2 - 56, top + 54), Size = new Vec2(72, 72) });
        Close.Click += close;
        float bottom = Canvas.Height / 2;
        Root.Add(new Image("AD_PROGRESS_BACK", "") { Position = new Vec2(0, bottom - 7), Size = new Vec2(Canvas.Width, 14), Color = Rgba.Black.WithAlpha(0.45f) });
        Progress = Root.Add(new Image("AD_PROGRESS", "") { Position = new Vec2(0, bottom - 7), Size = new Vec2(Canvas.Width, 14), Color = Lemon, GradientBottom = Rgba.Hex("ffb020"), FillAmount = 0 });
    }

    public Node Root { get; }
    public Image Backdrop { get; }
    public Image Planet { get; }
    public Image Burst { get; }
    public Image Can { get; }
    public Label Pop { get; }
    public Label Logo { get; }
    public Label Subtitle { get; }
    public Label Tagline { get; }
    public Label Heading { get; }
    public Image Card { get; }
    public Label Price { get; }
    public Image Action { get; }
    public Image Flash { get; }
    public Image Pill { get; }
    public Label Countdown { get; }
    public Button Close { get; }
    public Image Progress { get; }

    /// <summary>An ad is on the screen.</summary>
    public bool Showing => _run is { IsDone: false };

    /// <summary>Real seconds since the ad began.</summary>
    public double Elapsed => Showing ? _scheduler.RealTime - _start : 0;

    /// <summary>The ad has run its length: closing it now pays.</summary>
    public bool Earned => Showing && Elapsed >= _length - 1e-9;

    /// <summary>
    /// Starts an ad of the given real seconds, which must be above zero because Animate divides by
    /// them. The ended action is called only when the ad runs out by itself, not when Stop cuts it
    /// short.
    /// </summary>
    public void Play(double seconds, Action ended)
    {
        // A run still going would set the same nodes as the new one and later call its own ended
        // action.
        _scheduler.Stop(_run);
        _length = seconds;
        _start = _scheduler.RealTime;
        Root.Visible = true;
        Root.BringToFront();
        // Run waits a frame before it first draws, so without this call the last picture of an
        // earlier ad could show. It must come after the new length is stored.
        Animate(0);
        _run = _scheduler.Start(Run(ended), "AD_PLAY");
    }

    /// <summary>
    /// Takes the ad off the screen without calling the ended action. Clearing the run makes Showing
    /// false, and with it Earned, so read Earned before calling this.
    /// </summary>
    public void Stop()
    {
        _scheduler.Stop(_run);
        _run = null;
        Root.Visible = false;
    }

    private IEnumerable<Wait?> Run(Action ended)
    {
        while (true)
        {
            yield return Wait.NextFrame;
            double t = _scheduler.RealTime - _start;
            Animate(t);
            // A 15-second ad ends by itself at 19 s. The tiny allowance keeps a rounding error
            // from costing one more frame.
            if (t >= _length + AutoCloseSeconds - 1e-9) break;
        }
        // Root is still visible at this point; hiding it is left to Stop.
        ended();
    }

    /// <summary>Sets every node for the moment <paramref name="elapsed"/> real seconds into the ad.</summary>
    public void Animate(double elapsed)
    {
        // Two clocks are used: t is real seconds and drives idle motion such as bobbing and
        // twinkling, which keeps its pace in an ad of any length, while s times the scenes. In a
        // 30-second ad, 10 real seconds give s = 5, which is in the second scene.
        float t = (float)elapsed;
        float s = (float)(elapsed * LaidOutSeconds / _length); // the choreography's own clock
        float left = (float)Math.Max(0, _length - elapsed);

        // Rounds up, so 14.2 seconds left reads 15 and the last second reads 1. The small
        // subtraction stops a hair over a whole number from showing the next one up.
        Countdown.Text = left > 0 ? "Reward in " + Math.Ceiling(left - 1e-6).ToString(CultureInfo.InvariantCulture) : "Reward earned";
        Countdown.Color = left > 0 ? Rgba.White : Lemon;
        // Clamped because the run goes on for some seconds after the length is reached.
        Progress.FillAmount = Clamp01((float)(elapsed / _length));
        // The close button is there from the start, quiet until the reward is earned, then it beckons.
        float beckon = left > 0 ? 0 : 1 + 0.08f * MathF.Sin(t * 6f);
        Close.Color = Rgba.White.WithAlpha(left > 0 ? 0.6f : 1f);
        Close.Scale = Vec2.One * (left > 0 ? 0.85f : beckon);

        AnimateBackdrop(t, s);
        AnimateHero(t, s);
        AnimateFlavours(t, s);
        AnimateEndCard(t, s);

        // A short white flash at each cut.
        float flash = 0;
        // Each flash is a peak reaching 0.18 s to either side of its cut, squared to make it
        // sharper. At s = 4.09 the peak is at 0.5, so the alpha is 0.75 × 0.25, about 0.19. These
        // times must match the scene changes in the helpers below.
        foreach (float cut in (ReadOnlySpan<float>)[4f, 8f, 11.5f])
            flash = MathF.Max(flash, 1 - Clamp01(MathF.Abs(s - cut) / 0.18f));
        Flash.Color = Rgba.White.WithAlpha(0.75f * flash * flash);
    }

    private void AnimateBackdrop(float t, float s)
    {
        Planet.Position = new Vec2(-230 + 18 * MathF.Sin(t * 0.35f), -300 + 10 * MathF.Cos(t * 0.5f) + s * 4);
        Planet.Rotation = -12 + 4 * MathF.Sin(t * 0.3f);
        for (int i = 0; i < StarCount; i++)
        {
            float phase = i * 1.7f;
            // Places come from the index by multiplying and taking the remainder, so they look
            // scattered but are the same in every frame. Star 3 gives 789 % 640 = 149, so x =
            // -171.
            float x = -320 + ((i * 263) % 640);
            float y = -560 + ((i * 397) % 1120);
            _stars[i].Position = new Vec2(x, y);
            float tw = 0.5f + 0.5f * MathF.Sin(t * (1.6f + i * 0.23f) + phase);
            _stars[i].Scale = Vec2.One * (0.4f + 0.7f * tw);
            _stars[i].Color = Rgba.White.WithAlpha(0.25f + 0.6f * tw);
            _stars[i].Rotation = t * 20 + i * 30;
        }
        for (int i = 0; i < BubbleCount; i++)
        {
            // Bubbles rise from below the canvas at their own pace, wobbling, and come round again.
            float speed = 110 + (i * 37) % 90;
            // The path runs 60 units past both the top and the bottom edge. The largest bubble is
            // 56 units high, so its jump back to the start is out of sight.
            float span = Canvas.Height + 120;
            float y = Canvas.Height / 2 + 60 - ((t * speed + i * 173) % span);
            float x = -320 + ((i * 149) % 640) + 18 * MathF.Sin(t * 2.1f + i);
            float size = 0.5f + ((i * 53) % 10) / 10f;
            _bubbles[i].Position = new Vec2(x, y);
            _bubbles[i].Scale = Vec2.One * size;
            _bubbles[i].Color = Rgba.White.WithAlpha(0.55f);
        }
        float burstIn = EaseOut(Seg(s, 0.6f, 1.6f));
        // Rises to 1 as the flavours arrive and falls back for the end card, which hides the burst
        // between about 8.2 and 11.6 s.
        float burstOut = Seg(s, 7.6f, 8.2f) * (1 - Seg(s, 11.6f, 12.4f));
        Burst.Rotation = t * 14;
        Burst.Color = Rgba.Hex("ffd0f0").WithAlpha(0.55f * Math.Max(burstIn * (1 - burstOut), Seg(s, 11.6f, 12.4f)));
        // The burst's alpha is zero at 11.5 s, so this jump to its new place is not seen.
        Burst.Position = s < 11.5f ? new Vec2(0, 40) : new Vec2(0, -120);
    }

    /// <summary>
    /// Builds up the can's place, size and tilt scene by scene before setting them once. The
    /// sparkles read Can.Position, so they must come after that.
    /// </summary>
    private void AnimateHero(float t, float s)
    {
        // Scene 1: the can rises into the middle with a little overshoot; the logo stamps in above it.
        float rise = EaseOutBack(Seg(s, 0.1f, 1.3f));
        float bob = 12 * MathF.Sin(t * 2.2f);
        // Y grows downwards: the can goes from 820 up to 60, and while rise is above 1 it goes a
        // little higher than 60 before settling.
        var pos = new Vec2(0, 820 + (60 - 820) * rise + bob);
        float scale = 1f;
        float rotation = 3 * MathF.Sin(t * 1.3f);

        // Scene 2: it tilts towards the viewer and grows as it pops open.
        float pop = EaseOut(Seg(s, 4f, 4.6f));
        scale += 0.15f * pop;
        rotation += -10 * pop * (1 - Seg(s, 6.8f, 7.6f));
        pos += new Vec2(0, 40 * pop);

        // Scene 3: it slides out to the left; the end card brings it back, smaller, above the card.
        float away = EaseIn(Seg(s, 7.7f, 8.3f));
        float back = EaseOutBack(Seg(s, 11.5f, 12.4f));
        if (s < 11.5f)
        {
            pos += new Vec2(-700 * away, 0);
        }
        else
        {
            // Replaces the sums from the earlier scenes instead of adding to them, since their pop
            // and slide are still at full value here.
            pos = new Vec2(0, -20 + 900 * (1 - back) + bob);
            scale = 0.82f;
            rotation = 4 * MathF.Sin(t * 1.8f);
        }
        Can.Position = pos;
        Can.Scale = Vec2.One * scale;
        Can.Rotation = rotation;
        Can.Visible = s < 8.4f || s >= 11.5f;

        // The pop: a comic word and sparkles flying out of the can's top.
        float word = Seg(s, 4.05f, 4.4f) * (1 - Seg(s, 6.2f, 6.7f));
        Pop.Visible = word > 0;
        Pop.Position = new Vec2(150, -250 - 30 * Seg(s, 4f, 6.7f));
        Pop.Rotation = -14 + 4 * MathF.Sin(t * 9);
        Pop.Scale = Vec2.One * (0.4f + 0.7f * EaseOutBack(Seg(s, 4.05f, 4.4f)));
        Pop.Color = Lemon.WithAlpha(word);
        Pop.OutlineColor = Pink.WithAlpha(word);
        var mouth = Can.Position + new Vec2(0, -190 * scale);
        for (int i = 0; i < SparkleCount; i++)
        {
            // Sparkles in a wave start 0.12 s apart, and the second wave comes 1.3 s later: number
            // 7 starts at 4.05 + 0.24 + 1.3 = 5.59. The integer division i / 5 picks the wave.
            float start = 4.05f + (i % 5) * 0.12f + (i / 5) * 1.3f;
            float life = Seg(s, start, start + 1.4f);
            // Straight up is minus a quarter turn, and the remainder spreads the sparkles up to
            // 1.2 radians to either side. Number 3 gets 0.3 - 1.2 = -0.9, so it flies up and to
            // the left.
            float angle = -MathF.PI / 2 + (i * 0.9f % 2.4f - 1.2f);
            float dist = 60 + 330 * EaseOut(life);
            // The life-squared term pulls each sparkle down more and more, so the paths curve like
            // something falling.
            var at = mouth + new Vec2(MathF.Cos(angle) * dist, MathF.Sin(angle) * dist + 120 * life * life);
            bool alive = life > 0 && life < 1 && s < 8;
            _sparkles[i].Visible = alive;
            _sparkles[i].Position = at;
            _sparkles[i].Rotation = t * 180 + i * 40;
            _sparkles[i].Scale = Vec2.One * (0.6f + 0.9f * MathF.Sin(life * MathF.PI));
            _sparkles[i].Color = (i % 2 == 0 ? Lemon : Cyan).WithAlpha(1 - life);
        }

        // The logo stamps in, then rises away for the tagline; the end card has it again.
        float stamp = Seg(s, 1.0f, 1.5f);
        float logoOut = EaseIn(Seg(s, 3.7f, 4.1f));
        float logoBack = EaseOut(Seg(s, 11.9f, 12.5f));
        if (s < 11.5f)
        {
            Logo.Position = new Vec2(0, -420 - 500 * logoOut);
            // Starts at more than twice its size and shrinks to 1 like a stamp coming down: at s =
            // 1.25 the stamp is 0.5, which eases to 0.875 and gives a scale of 1.15.
            Logo.Scale = Vec2.One * (stamp <= 0 ? 0 : 1 + 1.2f * (1 - EaseOut(stamp)));
            Logo.Color = Rgba.White.WithAlpha(stamp);
            Logo.OutlineColor = Pink.WithAlpha(stamp);
        }
        else
        {
            Logo.Position = new Vec2(0, -440);
            Logo.Scale = Vec2.One * (0.6f + 0.4f * EaseOutBack(logoBack)) * (1 + 0.03f * MathF.Sin(t * 3));
            Logo.Color = Rgba.White.WithAlpha(logoBack);
            Logo.OutlineColor = Pink.WithAlpha(logoBack);
        }
        // In the early scenes the logo leaves by moving up, not by fading, so it stays visible in
        // this sense until 11.5 s.
        Logo.Visible = Logo.Color.A > 0.01f;

        float sub = Seg(s, 1.6f, 2.1f) * (1 - Seg(s, 3.6f, 3.9f));
        float subEnd = Seg(s, 12.3f, 12.8f);
        Subtitle.Position = s < 11.5f ? new Vec2(0, -330 + 20 * (1 - EaseOut(Seg(s, 1.6f, 2.1f)))) : new Vec2(0, -355);
        Subtitle.Color = Cyan.WithAlpha(s < 11.5f ? sub : subEnd);
        Subtitle.OutlineColor = Violet.WithAlpha(s < 11.5f ? sub : subEnd);
        Subtitle.Visible = Subtitle.Color.A > 0.01f;

        float tag = EaseOut(Seg(s, 4.5f, 5.1f)) * (1 - Seg(s, 7.5f, 7.9f));
        Tagline.Visible = tag > 0.01f;
        // Comes in from the left and leaves to the right. The sign changes at 6 s, when tag is 1
        // and the offset is zero, so there is no jump.
        Tagline.Position = new Vec2(-400 * (1 - tag) * (s < 6 ? 1 : -1), -430);
        Tagline.Rotation = -4;
        Tagline.Color = Lemon.WithAlpha(tag);
        Tagline.OutlineColor = Violet.WithAlpha(tag);
    }

    private void AnimateFlavours(float t, float s)
    {
        float head = EaseOut(Seg(s, 8.1f, 8.6f)) * (1 - Seg(s, 11.1f, 11.5f));
        Heading.Visible = head > 0.01f;
        Heading.Position = new Vec2(0, -420 - 60 * (1 - head));
        Heading.Color = Rgba.White.WithAlpha(head);
        Heading.OutlineColor = Pink.WithAlpha(head);
        for (int i = 0; i < 3; i++)
        {
            float start = 8.2f + i * 0.25f;
            float slide = EaseOutBack(Seg(s, start, start + 0.6f));
            // The cans drop out 0.08 s apart, in the order they came in.
            float leave = EaseIn(Seg(s, 11.0f + i * 0.08f, 11.45f + i * 0.08f));
            float x = (i - 1) * 220;
            float y = 20 + 14 * MathF.Sin(t * 2.4f + i * 1.1f) + 900 * leave;
            var can = _flavours[i];
            can.Visible = slide > 0 && leave < 1 && s < 11.6f;
            // Slides in from the right; while slide is above 1 the can passes its place to the
            // left and then comes back.
            can.Position = new Vec2(x + 800 * (1 - slide), y);
            can.Rotation = (i - 1) * 8 + 3 * MathF.Sin(t * 1.7f + i);
            var name = _flavourNames[i];
            name.Visible = can.Visible;
            name.Position = new Vec2(can.Position.X, y + 230);
            // The name starts to fade in halfway through its can's slide.
            float a = Seg(s, start + 0.3f, start + 0.7f);
            name.Color = Rgba.White.WithAlpha(a);
            name.OutlineColor = Violet.WithAlpha(a);
        }
    }

    private void AnimateEndCard(float t, float s)
    {
        float card = EaseOutBack(Seg(s, 12.0f, 12.7f));
        Card.Visible = s >= 12.0f;
        Card.Position = new Vec2(0, 420 + 500 * (1 - card));
        // The button begins to beat only when the card has finished rising at 12.7 s.
        float pulse = s >= 12.7f ? 1 + 0.06f * MathF.Sin((t - 12.7f) * 5.5f) : 1;
        Action.Scale = Vec2.One * pulse;
        Action.Glow = s >= 12.7f ? 0.4f + 0.3f * MathF.Sin((t - 12.7f) * 5.5f) : 0;
    }

    private static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    /// <summary>
    /// Progress from 0 to 1 between two times, held at either end: Seg(4.3, 4, 4.6) is 0.5. The two
    /// times must differ, or it divides by zero.
    /// </summary>
    private static float Seg(float t, float from, float to) => Clamp01((t - from) / (to - from));

    /// <summary>
    /// Fast first, then slowing: 0.5 gives 0.875.
    /// </summary>
    private static float EaseOut(float x) => 1 - (1 - x) * (1 - x) * (1 - x);

    /// <summary>
    /// Slow first, then speeding up: 0.5 gives 0.125.
    /// </summary>
    private static float EaseIn(float x) => x * x * x;

    /// <summary>
    /// Goes past 1 before settling on it: 0.5 already gives about 1.09. The callers use it for
    /// places and sizes, and take alpha from Seg or EaseOut, which stay between 0 and 1.
    /// </summary>
    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(x - 1, 3) + c1 * MathF.Pow(x - 1, 2);
    }
}
