/*
 * Tests the rewards for rating and for watching an ad, and the support mail link, on a game that
 * has gone through its normal start. A reward leaves its amount in the stored REGALO key and asks
 * for the popup of the same name, so the tests check both.
 */
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Core;

public class RewardTests
{
    private static (CS_MASTER M, GameContext Ctx, HeadlessDevice Device) Started(int level = 1)
    {
        var settings = new GameSettings { StoreLinks = ["https://store.example/amber", "", ""], SupportEmail = "help@orovane.example" };
        var ctx = GameContext.Headless(settings: settings);
        var game = GameRoot.Create(ctx, 0);
        game.Start();
        var m = game.MASTER;
        // Set after Start, because a first start stores level 1 and would overwrite it.
        ctx.Prefs.SetInt("LEVEL", level);
        return (m, ctx, (HeadlessDevice)ctx.Device);
    }

    [Fact]
    public void Rating_opens_the_store_each_time_and_rewards_only_the_first()
    {
        var (m, ctx, device) = Started();
        m.IR_STORE();
        m.IR_STORE();
        Assert.Equal(["https://store.example/amber", "https://store.example/amber"], device.OpenedUrls);
        // Single fails on a second match too, so it proves the second call asked for no further
        // gift.
        Assert.Single(m.CARTELES!.Requested, "REGALO");
        Assert.Equal(10000L, ctx.Prefs.GetLong("REGALO"));
        Assert.True(ctx.Prefs.GetBool("RATE"));
    }

    [Fact]
    public void The_ad_reward_at_level_10_is_750_coins()
    {
        var (m, ctx, _) = Started(level: 10);
        m.ADS_REWARD();
        Assert.Equal(750L, ctx.Prefs.GetLong("REGALO"));
        Assert.Equal("HERE'S YOUR REWARD FOR WATCHING AN AD:", ctx.Prefs.GetString("REGALO_TEXTO"));
        // The start has already requested popups of its own, so only the last request belongs to
        // the ad.
        Assert.Equal("REGALO", m.CARTELES!.Requested[^1]);
    }

    [Fact]
    public void The_support_mail_carries_account_and_level_before_the_device_id()
    {
        var (m, ctx, _) = Started(level: 7);
        ctx.Prefs.SetInt("ID_SERVER", 1234);
        string link = m.EMAIL_LINK();
        Assert.StartsWith("mailto:help@orovane.example?subject=Orovane%20Ambergrove%20-%20Support&body=", link);
        // The 6 skips the length of "&body="; the rest is unescaped so it can be compared as plain
        // text.
        string body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Contains("[1234]&[7]&headless-device\n", body);
        Assert.StartsWith("Your message here:\n\n\n\nDon't remove the following content: \n", body);
    }
}
