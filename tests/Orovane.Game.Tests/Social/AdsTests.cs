/*
 * Drives the rewarded video through the game's own buttons, popups and clock, with a local service
 * standing in for the ad network. Rig builds the game, puts the ads service into it and offers the
 * steps a player takes: finding an ad button, pressing it and collecting the gift. An ad seen to
 * its end leads to the gift popup, and the coins reach the balance when that gift is collected.
 * Tests about loading or unknown placements use a rig that has not settled, so that they start
 * before the first ad is ready. The last test calls the result handler alone, with a log that
 * keeps levels.
 */
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Social;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Social;

/// <summary>
/// The rewarded video end to end: the whole game with the local ads service, on the virtual clock,
/// the buttons pressed and the ad closed as a player would, the reward collected from the gift popup.
/// </summary>
public sealed class AdsTests
{
    /// <summary>
    /// Seconds on the virtual clock: the length of an ad, the wait after one ends until the next is
    /// ready, and the delay before the first is loaded. The service is built with them and the
    /// tests measure against them, so a change here moves both.
    /// </summary>
    private const double AdSeconds = 15, ReadySeconds = 20, FirstLoad = 3;

    private sealed class Rig
    {
        public readonly HeadlessGame G;
        /// <summary>
        /// Assigned inside the services callback while the game is being constructed, which is why
        /// it starts as null and cannot be readonly.
        /// </summary>
        public LocalAdsService Ads = null!;

        public Rig(LocalAdMode mode = LocalAdMode.Play, bool settle = true)
        {
            // Replaces the rewarded ads alone and leaves the game's other services as they were
            // given.
            G = new HeadlessGame(services: (ctx, s) => s with
            {
                RewardedAds = Ads = new LocalAdsService(ctx.Scheduler, ctx.Log, "rewardedVideo", AdSeconds, ReadySeconds, FirstLoad, mode),
            });
            // Unsettled rigs stop here, with no time run. The others advance in quarter seconds
            // until six steps in a row bring no popup to answer. An answered popup sets the count
            // back to zero, since another may follow it.
            if (!settle) return;
            // The first start's greetings, answered as a player would.
            for (double quiet = 0; quiet < 1.5; quiet = G.Root.AnswerPopup() ? 0 : quiet + 0.25) G.Scheduler.RunFor(0.25);
            // The ad may already have loaded while the greetings were answered, so one second more
            // than the full load time is enough.
            Assert.True(G.Scheduler.RunUntil(() => Ads.IsReady(Placement), FirstLoad + 1));
            G.Scheduler.RunFor(0.1);
        }

        public CS_ADS Cs => G.Root.ADS;
        public string Placement => Cs.placementId;
        public long Balance => G.Prefs.GetLong(StoreKeys.BALANCE);

        /// <summary>
        /// Down and up come without a frame between them, so a test can press twice within one
        /// frame.
        /// </summary>
        public static void Press(Button b)
        {
            b.SendPointerDown(0);
            b.SendPointerUp(0);
        }

        /// <summary>Opens the popup an ad button sits on (out of coins, the menu), as the player finds it, and presses the button.</summary>
        public void PressAd(Button b)
        {
            // Climbs from the button to the ancestor that is listed as a popup, so the caller need
            // not know which popup holds the button.
            Node? panel = b;
            while (panel is not null && !G.Carteles.CARTELES.Contains(panel)) panel = panel.Parent;
            Assert.NotNull(panel);
            G.Carteles.MOSTRAR(panel.Name);
            // A press counts only once the button is both shown and enabled, so the popup gets up
            // to three seconds to bring it there.
            Assert.True(G.Scheduler.RunUntil(() => b.VisibleInTree && b.Interactable, 3), "the ad button did not show on " + panel.Name);
            Press(b);
        }

        /// <summary>Collects the gift popup's coins with its button; returns the coins it showed.</summary>
        public long CollectGift()
        {
            Assert.True(G.Scheduler.RunUntil(() => G.Carteles.MainShown == "REGALO", 3));
            // The amount is read before the button is pressed, while the gift is still waiting to
            // be collected.
            long shown = G.Prefs.GetLong(StoreKeys.REGALO);
            Assert.Equal("HERE'S YOUR REWARD FOR WATCHING AN AD:", G.Prefs.GetString(StoreKeys.REGALO_TEXTO));
            var collect = G.Root.Canvas.Find<Button>("COLLECT_REGALO")!;
            Assert.True(G.Scheduler.RunUntil(() => collect.Interactable && collect.VisibleInTree, 3));
            Press(collect);
            Assert.True(G.Scheduler.RunUntil(() => G.Carteles.MainShown is null, 5));
            // Two more seconds run after the popup has gone, so that callers read the balance once
            // the collecting is over.
            G.Scheduler.RunFor(2);
            return shown;
        }
    }

    [Fact]
    public void The_buttons_follow_readiness_frame_by_frame_and_turn_usable_in_the_frame_the_ad_loads()
    {
        var rig = new Rig(settle: false);
        var (b1, b2) = (rig.Cs.adButton1!, rig.Cs.adButton2!);
        // Stays at -1 until the ad loads, then keeps the first ready frame.
        long readyFrame = -1;
        // Five seconds, one frame at a time, cover the three-second load with frames before and
        // after it. Checking inside the loop catches a button that lags by a single frame.
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            rig.G.Scheduler.RunFor(1.0 / 60);
            bool ready = rig.Ads.IsReady(rig.Placement);
            Assert.Equal(ready, b1.Interactable);
            Assert.Equal(ready, b2.Interactable);
            if (ready && readyFrame < 0) readyFrame = rig.G.Scheduler.FrameCount;
        }
        // The frame must lie between 179 and 182: three seconds at 60 frames are 180, with a
        // little room for rounding.
        Assert.True(readyFrame > 0, "the first ad never loaded");
        // Not before its load time: three seconds of frames at 60 a second.
        Assert.InRange(readyFrame, 60 * FirstLoad - 1, 60 * FirstLoad + 2);
    }

    [Fact]
    public void An_ad_watched_to_the_end_pays_the_reward_once_and_the_next_ad_loads_after_its_wait()
    {
        var rig = new Rig();
        long before = rig.Balance;
        rig.PressAd(rig.Cs.adButton1!);
        Assert.True(rig.Ads.Playing);
        // A second press in the same frame, before the buttons have heard, starts nothing; from the next frame they are off.
        rig.Cs.ShowAd();
        Rig.Press(rig.Cs.adButton1!);
        rig.G.Scheduler.RunFor(1.0 / 60);
        Assert.False(rig.Cs.adButton1!.Interactable || rig.Cs.adButton2!.Interactable);

        // Runs just past the 15 seconds, so the reward is earned while the ad is still open and
        // waiting to be closed.
        rig.G.Scheduler.RunFor(AdSeconds + 0.05);
        Assert.Equal("Reward earned", rig.G.Root.Canvas.Find<Label>("AD_COUNTDOWN")!.Text);
        Rig.Press(rig.Ads.CloseButton);
        Assert.False(rig.Ads.Playing);
        long gift = rig.CollectGift();
        Assert.Equal(rig.G.Balance.REWARD, gift);
        Assert.Equal(before + gift, rig.Balance);
        // One line proves that the extra ShowAd call and the second press started no further ad.
        Assert.Single(rig.G.Log.Lines, l => l.Contains("ADS SHOW", StringComparison.Ordinal));

        // Not ready again until the wait after the ad has passed.
        Assert.False(rig.Ads.IsReady(rig.Placement));
        Assert.True(rig.G.Scheduler.RunUntil(() => rig.Cs.adButton2!.Interactable, ReadySeconds + 1));
        // The wait counts from the end of the ad, not from the collecting of the gift, which has
        // already used up part of it. The tolerance is about one frame.
        Assert.InRange(rig.G.Scheduler.RealTime - rig.Ads.LastEndedAt, ReadySeconds - 0.02, ReadySeconds + 0.02);
        Assert.Equal(before + gift, rig.Balance);
    }

    [Fact]
    public void An_ad_left_to_its_end_closes_by_itself_and_pays()
    {
        var rig = new Rig();
        long before = rig.Balance;
        rig.PressAd(rig.Cs.adButton2!);
        // Nobody presses the close button here. The ten seconds beyond the ad's length leave room
        // for it to close by itself.
        Assert.True(rig.G.Scheduler.RunUntil(() => !rig.Ads.Playing, AdSeconds + 10));
        // Arguments are evaluated from left to right, so the gift is collected before the balance
        // is read. Swapping the two would compare the old balance.
        Assert.Equal(before + rig.CollectGift(), rig.Balance);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the service's mode, whether the back key
    /// ends the ad, and the log text expected.
    /// </summary>
    public static TheoryData<string, LocalAdMode, bool, string> NoPay => new()
    {
        { "closed early", LocalAdMode.Play, false, CS_ADS.SkippedLog },
        { "back key", LocalAdMode.Play, true, CS_ADS.SkippedLog },
        { "skip mode", LocalAdMode.Skip, false, CS_ADS.SkippedLog },
        { "fail mode", LocalAdMode.Fail, false, CS_ADS.FailedLog },
    };

    [Theory]
    [MemberData(nameof(NoPay))]
    public void An_ad_not_watched_to_the_end_pays_nothing(string why, LocalAdMode mode, bool backKey, string logged)
    {
        var rig = new Rig(mode);
        long before = rig.Balance;
        rig.PressAd(rig.Cs.adButton1!);
        // Stops one second short of the reward. In the skip and fail modes the ad may be over by
        // now, hence the check before closing it.
        rig.G.Scheduler.RunFor(AdSeconds - 1);
        if (rig.Ads.Playing)
        {
            if (backKey) rig.G.Input.BackKeyDown = true; else Rig.Press(rig.Ads.CloseButton);
            rig.G.Scheduler.RunFor(1.0 / 60);
            // The key is held for one frame and released, so that the game does not see it once
            // the ad has gone.
            rig.G.Input.BackKeyDown = false;
        }
        rig.G.Scheduler.RunFor(3);
        Assert.False(rig.Ads.Playing, why);
        Assert.Single(rig.G.Log.Lines, l => l.EndsWith(logged, StringComparison.Ordinal));
        // The player is back on the popup the video was started from, with no gift.
        Assert.Equal("OUTCOIN", rig.G.Carteles.MainShown);
        Assert.Equal(0, rig.G.Prefs.GetLong(StoreKeys.REGALO));
        Assert.Equal(before, rig.Balance);
        // The back key went to the ad alone: the game did not ask to quit.
        Assert.DoesNotContain(rig.G.Carteles.Requested, n => n == "SALIR");
    }

    [Fact]
    public void Game_time_stands_still_while_the_ad_plays_and_runs_on_after_it()
    {
        var rig = new Rig();
        var s = rig.G.Scheduler;
        // Read before the popup is opened, so neither its opening nor the five seconds of the ad
        // may add game time.
        double game = s.GameTime;
        rig.PressAd(rig.Cs.adButton1!);
        s.RunFor(5);
        Assert.Equal(game, s.GameTime, 6);
        Assert.Equal(0f, s.TimeScale);
        Rig.Press(rig.Ads.CloseButton);
        // Checked with no frame run in between: closing the ad restores the time scale within the
        // same call.
        Assert.Equal(1f, s.TimeScale);
        s.RunFor(2);
        Assert.Equal(game + 2, s.GameTime, 3);
    }

    [Theory]
    [InlineData("unknownPlacement")]
    [InlineData("")]
    public void A_placement_the_service_does_not_know_is_never_ready_and_shows_nothing(string placement)
    {
        // The placement has to be changed before anything loads. One second past the load time,
        // the buttons would be on if the id were known.
        var rig = new Rig(settle: false);
        rig.Cs.placementId = placement;
        rig.G.Scheduler.RunFor(FirstLoad + 1);
        Assert.False(rig.Cs.adButton1!.Interactable);
        Assert.Null(rig.Ads.GetPlacementContent(placement));
        rig.Cs.ShowAd();
        rig.G.Scheduler.RunFor(1);
        Assert.False(rig.Ads.Playing);
        // A single line, although the placement is asked for directly and then again through
        // ShowAd.
        Assert.Single(rig.G.Log.Lines, l => l.Contains("is not known", StringComparison.Ordinal));
    }

    [Fact]
    public void A_show_while_no_ad_is_loaded_fails_at_the_next_frame_not_inside_the_call()
    {
        var rig = new Rig(settle: false);
        var results = new List<ShowResult>();
        var content = rig.Ads.GetPlacementContent("rewardedVideo")!;
        Assert.False(content.IsShowable);
        content.Show(results.Add);
        // The callback must not run inside Show, or a caller would get the result before its own
        // call had returned.
        Assert.Empty(results);
        rig.G.Scheduler.RunFor(1.0 / 60);
        Assert.Equal([ShowResult.Failed], results);
    }

    /// <summary>
    /// Keeps the level beside the text, which the test below needs to tell an error from a warning.
    /// </summary>
    private sealed class LevelLog : ILog
    {
        public readonly List<(LogLevel Level, string Line)> Lines = new();
        public LogLevel MinimumLevel => LogLevel.Debug;
        public void Write(LogLevel level, string line) => Lines.Add((level, line));
    }

    [Theory]
    [InlineData(ShowResult.Failed, LogLevel.Error, "Video failed to show")]
    [InlineData(ShowResult.Skipped, LogLevel.Warning, "The player skipped the video - DO NOT REWARD!")]
    public void A_video_not_finished_is_logged_at_its_level_with_its_words(ShowResult result, LogLevel level, string line)
    {
        var log = new LevelLog();
        // No game is started: the handler is called directly, and its context supplies the log.
        var ads = new CS_ADS(GameContext.Headless(log: log));
        ads.HandleShowResult(result);
        Assert.Equal([(level, line)], log.Lines);
    }
}
