/*
 * Checks what a social login writes to the preferences, what it reports to the game server and how
 * it holds the game while its dialog is open. OnlineAsync starts a game and waits for its server
 * id, and LogIn then answers the login automatically. The tests on cancelling, time and refused
 * input switch to Ask mode, which opens the sheet for them to fill in. The text NULL marks an
 * identity key with no value yet, and several waits and checks depend on it.
 */
using Orovane.Game.Platform;
using Orovane.Game.Tests.Server;

namespace Orovane.Game.Tests.Social;

/// <summary>The social login against the real game server's network over loopback HTTP, on the virtual clock.</summary>
public class SocialLoginTests
{
    /// <summary>
    /// The start of the log line for the request that reports the identity. Tests count these lines
    /// to show that it went out once or not at all.
    /// </summary>
    private const string IdentityReport = "POST REFRESCO_DATOS_FULL.php";

    /// <summary>
    /// A store passed in survives the rig, which lets one test start a second game on what the
    /// first one left.
    /// </summary>
    private static async Task<LinkRig> OnlineAsync(IPreferences? prefs = null)
    {
        var rig = await LinkRig.CreateAsync(prefs: prefs);
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Server.Online && rig.Prefs.GetInt("ID_SERVER") != 0, 10), "the game did not get online");
        return rig;
    }

    /// <summary>
    /// Needs a rig that is online. If the id and the picture of an earlier login are still held,
    /// the wait is met at once, so a caller that logs in again has to run the clock further itself.
    /// </summary>
    private static void LogIn(LinkRig rig, string name, string email)
    {
        rig.Social.AutoAnswer = (name, email);
        rig.Root.FACE.LOGIN();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetString("ID_FACEBOOK") != "NULL" && rig.Root.FACE.spritemio is not null, 10), "the login did not complete");
    }

    [Fact]
    public async Task A_first_login_stores_the_full_name_reports_the_identity_once_after_the_id_and_the_reward_arrives()
    {
        await using var rig = await OnlineAsync();
        Assert.Equal("NULL", rig.Prefs.GetString("ID_FACEBOOK"));
        LogIn(rig, "Ana Souza", "ana@example.com");
        // The report and the reward popup are waited for together, since the login itself is
        // complete before they need to be.
        Assert.True(rig.RunUntil(() => rig.Log.Count(IdentityReport) == 1 && rig.Log.Count("CARTEL REGALO") == 1, 10), "no reward popup");

        Assert.Equal("Ana Souza", rig.Prefs.GetString("NAME_FACEBOOK"));
        Assert.Equal("ana@example.com", rig.Prefs.GetString("EMAIL_FACEBOOK"));
        Assert.True(rig.Prefs.GetBool("FACEBOOK_REWARD"));
        string id = rig.Prefs.GetString("ID_FACEBOOK");
        Assert.True(id.Length >= 15 && id.All(char.IsAsciiDigit), id);
        Assert.Equal(10000, rig.Prefs.GetLong("REGALO"));
        // The server has the game load the player's picture at each start from now on.
        Assert.Equal(1, rig.Prefs.GetInt("USER_CONECTADO"));
        // The report went out after the id was known.
        double reported = Assert.Single(rig.Log.Times(IdentityReport));
        double known = rig.Log.Lines.First(l => l.Line.StartsWith("FB USER ", StringComparison.Ordinal)).At;
        // Equal times are allowed, because both lines can be logged at the same instant of the
        // virtual clock.
        Assert.True(reported >= known);
        Assert.StartsWith("net/", rig.Root.FACE.spritemio);
        // The first four bytes of the PNG signature show that real image data arrived, not just a
        // name.
        Assert.True(rig.Pictures.Pictures[rig.Root.FACE.spritemio!].AsSpan(0, 4).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));

        // Logging out and in again on this device: the same member, and no second report.
        rig.Root.FACE.LOGOUT();
        Assert.False(rig.Social.IsLoggedIn);
        LogIn(rig, "Ana Souza", "ana@example.com");
        // Gives a second report time to appear. The count below covers the whole run, so it must
        // still be 1.
        rig.Run(5);
        Assert.Equal(id, rig.Prefs.GetString("ID_FACEBOOK"));
        Assert.Equal(1, rig.Log.Count(IdentityReport));
    }

    [Fact]
    public async Task A_cancelled_login_changes_no_key_and_sends_nothing()
    {
        await using var rig = await OnlineAsync();
        rig.Social.Mode = LocalSignInMode.Ask;
        // Lets the traffic of the start settle before the keys are recorded.
        rig.Run(1);
        // Sorted key and value pairs make the two snapshots comparable whatever order the store
        // lists them in.
        var before = rig.Prefs.Entries().Select(e => e.Key + "=" + e.Value).Order().ToArray();

        rig.Root.FACE.LOGIN();
        rig.Run(0.5);
        Assert.True(rig.Social.SheetOpen);
        // A name is typed before cancelling, so that its absence from the server's member list at
        // the end means something.
        rig.Social.Sheet.Name.Text = "Someone";
        rig.Social.CancelSheet();
        rig.Run(3);

        Assert.False(rig.Social.IsLoggedIn);
        Assert.Contains(rig.Log.Lines, l => l.Line.StartsWith("User cancelled login", StringComparison.Ordinal));
        var after = rig.Prefs.Entries().Select(e => e.Key + "=" + e.Value).Order().ToArray();
        // The regular traffic rewrites nothing of the player's here; the login wrote nothing at all.
        Assert.Equal(before.Where(k => !k.StartsWith("ONESIGNAL", StringComparison.Ordinal)), after.Where(k => !k.StartsWith("ONESIGNAL", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Log.Count(IdentityReport));
        Assert.DoesNotContain("Someone", await rig.OperatorAsync("social", "members"));
    }

    [Fact]
    public async Task A_profile_without_an_email_leaves_the_email_key_as_it_was()
    {
        await using var rig = await OnlineAsync();
        LogIn(rig, "Bo", "");
        rig.Run(2);
        Assert.Equal("Bo", rig.Prefs.GetString("NAME_FACEBOOK"));
        // The empty email is not written over the placeholder.
        Assert.Equal("NULL", rig.Prefs.GetString("EMAIL_FACEBOOK"));
    }

    /// <summary>
    /// The placeholder is the lower-case word null, unlike the NULL of the identity keys, and the
    /// check is on USER_FB_id alone.
    /// </summary>
    [Theory]
    [InlineData(null, false)]   // never written: it reads as empty
    [InlineData("null", true)]  // the placeholder the details replace
    [InlineData("123", false)]  // stored already
    public async Task The_profile_details_are_stored_only_over_the_placeholder(string? userFbId, bool stored)
    {
        await using var rig = await OnlineAsync();
        // Has to be set before the login, which is when the details come in.
        if (userFbId is not null) rig.Prefs.SetString("USER_FB_id", userFbId);
        LogIn(rig, "Cy Tan", "cy@example.com");
        Assert.True(rig.RunUntil(() => rig.Root.FACE.FBUserDetails.Count > 0, 10));

        // The details are fetched and kept in memory in all three cases; what differs is whether
        // they are stored.
        Assert.Equal("Cy", rig.Root.FACE.FBUserDetails["first_name"]);
        Assert.Equal(stored, rig.Prefs.HasKey("USER_AVATAR"));
        // A key that was not written reads as an empty string, hence the empty text expected for
        // the two cases that store nothing.
        Assert.Equal(stored ? "Cy" : "", rig.Prefs.GetString("USER_FB_first_name"));
        Assert.Equal(stored ? "cy@example.com" : "", rig.Prefs.GetString("USER_FB_email"));
        if (userFbId is null) Assert.DoesNotContain(rig.Prefs.Entries(), e => e.Key.StartsWith("USER_FB_", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_returning_player_still_logged_in_is_refreshed_at_start_without_a_reward()
    {
        // Both games use this one store, and the second also joins the first one's server, where
        // the member is already known.
        var store = new MemoryPreferences();
        await using var first = await OnlineAsync(store);
        LogIn(first, "Dee Park", "dee@example.com");
        Assert.True(first.RunUntil(() => first.Log.Count(IdentityReport) == 1, 10));
        first.Run(2);
        string id = store.GetString("ID_FACEBOOK");
        // As if the last run had not kept them; the first game is not run again.
        store.SetString("NAME_FACEBOOK", "NULL");
        store.SetString("EMAIL_FACEBOOK", "NULL");
        store.SetString("ID_FACEBOOK", "NULL");

        await using var again = await LinkRig.CreateAsync(prefs: store, sameServer: first);
        again.StartGame();
        // LOGIN is not called in this game, so the id can only come back through the start's own
        // refresh.
        Assert.True(again.RunUntil(() => store.GetString("ID_FACEBOOK") != "NULL", 10), "the identity was not refreshed");
        again.Run(3);

        Assert.Equal(id, store.GetString("ID_FACEBOOK"));
        Assert.Equal("Dee", store.GetString("NAME_FACEBOOK")); // the first name, as the start-up profile gives it
        Assert.Equal("dee@example.com", store.GetString("EMAIL_FACEBOOK"));
        // Counted in the second game's log alone; the first game's report is not in it.
        Assert.Equal(0, again.Log.Count(IdentityReport));
        Assert.Equal(10000, store.GetLong("REGALO")); // the first login's reward, still waiting, not a second one
        // The delayed start loads the player's own picture (the server asked for it at the first login).
        Assert.True(again.RunUntil(() => again.Root.FACE.spritemio is not null, 10), "no picture at start");
    }

    [Fact]
    public async Task Time_stands_still_while_the_sign_in_dialog_covers_the_game()
    {
        await using var rig = await OnlineAsync();
        rig.Social.Mode = LocalSignInMode.Ask;
        var s = rig.Ctx.Scheduler;
        rig.Root.FACE.LOGIN();
        rig.Run(0.1);
        Assert.True(rig.Social.SheetOpen);
        // Both clocks are read with the sheet already open, so that the game time before it does
        // not count.
        double game = s.GameTime, real = s.RealTime;
        rig.Run(5);
        Assert.Equal(game, s.GameTime, 6);
        // The tenth of a second below five allows for the rounding of frames.
        Assert.True(s.RealTime - real >= 4.9);
        // The dialog still moves (in real time) while the game is held.
        Assert.Equal(1f, rig.Social.Sheet.Shown);

        rig.Social.Sheet.Name.Text = "Eve Stone";
        rig.Social.Submit();
        Assert.True(rig.RunUntil(() => !rig.Social.SheetOpen && rig.Social.IsLoggedIn, 10));
        rig.Run(1);
        // Of the one second run after the dialog closed, nearly all must show up as game time.
        Assert.True(s.GameTime - game >= 0.9, "game time did not resume");
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public async Task The_dialog_refuses_an_empty_name_and_a_malformed_email_and_stays_open()
    {
        await using var rig = await OnlineAsync();
        rig.Social.Mode = LocalSignInMode.Ask;
        rig.Root.FACE.LOGIN();
        rig.Run(0.5);
        // A name made of spaces, an email with nothing after the at sign, and one without an at
        // sign. The first has an empty email, which is accepted elsewhere, so the name is what
        // gets refused.
        foreach (var (name, email) in new[] { ("  ", ""), ("Fay", "fay@"), ("Fay", "no-at.example.com") })
        {
            rig.Social.Sheet.Name.Text = name;
            rig.Social.Sheet.Email.Text = email;
            rig.Social.Submit();
            rig.Run(0.5);
            // The sheet has to stay open after each refusal, because the next case is typed into
            // the same one.
            Assert.True(rig.Social.SheetOpen);
            Assert.NotEqual("", rig.Social.Sheet.Message.Text);
            Assert.False(rig.Social.IsLoggedIn);
        }
    }
}
