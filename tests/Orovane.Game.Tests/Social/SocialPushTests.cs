/*
 * Plays the social login's push registration on top of a headless game whose push service keeps
 * its data in a temporary folder. Start builds the game and hands back the service it was given,
 * so a test can look at the tags from the game's own start before calling ONESIGNAL_INI by hand.
 * One test follows the tags through a later save_tag, the other opens a notification and looks for
 * its value in the preferences.
 */
using Orovane.Game.Tests.Economy;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Social;

/// <summary>The social login's own push registration beside the server link's, on the local service's real folder.</summary>
public sealed class SocialPushTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orovane-socialpush-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing or locked folder raises an IOException, which is swallowed so that cleanup
        // does not fail a test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (HeadlessGame Game, LocalPushService Push) Start(bool subscribed)
    {
        LocalPushService? push = null;
        var game = new HeadlessGame(services: (ctx, s) =>
        {
            push = new LocalPushService(_dir, ctx.Scheduler, ctx.Log, subscribed);
            return s with { Push = push };
        });
        // The null-forgiving mark relies on the constructor having run the services callback,
        // which assigns push.
        return (game, push!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_second_registration_sends_its_own_tags_whether_subscribed_or_not(bool subscribed)
    {
        var (game, push) = Start(subscribed);
        // Stored after the game has started, so tags with 812 and 3 must come from the later
        // registration.
        game.Prefs.SetInt("USER_ID", 812);
        game.Prefs.SetInt("BUY", 3);
        int before = push.Tags.Count;
        Assert.Equal(subscribed ? 4 : 0, before); // the server link's: only when subscribed

        game.Root.FACE.ONESIGNAL_INI();
        var tags = push.Tags.ToDictionary(t => t.Key, t => t.Value);
        Assert.Equal("812", tags["ID_USER"]);
        Assert.Equal("3", tags["BUY"]);
        Assert.True(tags.ContainsKey("DEVICE"));
        Assert.Equal(push.Subscription.SubscriberId, game.Prefs.GetString("ONESIGNAL"));

        game.Prefs.SetInt("BUY", 4);
        game.Root.FACE.save_tag();
        Assert.Equal("4", push.Tags.Single(t => t.Key == "BUY").Value);
    }

    [Fact]
    public void Notifications_opened_after_both_registrations_still_apply_their_commands()
    {
        var (game, push) = Start(subscribed: true);
        game.Root.FACE.ONESIGNAL_INI();
        push.Open([new("NEW-INT-LEVEL_BONUS_TEST", 42L)]);
        game.Scheduler.RunFor(0.1);
        Assert.Equal(42, game.Prefs.GetInt("LEVEL_BONUS_TEST"));
    }
}
