/*
 * Runs a game and further social members against one local server, to check gift requests,
 * tournament pictures and shared photos. LoggedInAsync brings the player online first and then
 * logs in, and Friend adds other members on the same network. Answers arrive through callbacks
 * while the rig runs its clock, so the tests wait with RunUntil before they read anything. Gifts
 * are stored under numbered keys, with GIFT_TOTAL as the count and so the next free number.
 */
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Server;

namespace Orovane.Game.Tests.Social;

/// <summary>Gifts friends send as app requests, and other players' pictures, against the real server's network.</summary>
public class SocialGiftTests
{
    /// <summary>Another member of the rig's network: its own SDK on the same server, logged in.</summary>
    private static LocalSocialService Friend(LinkRig rig, string name)
    {
        // Has preferences of its own, so its login does not touch the player's, but shares the
        // rig's scheduler, log and HTTP. Running the rig therefore moves the friend's requests
        // forward too.
        var friend = new LocalSocialService(new MemoryPreferences(), rig.Ctx.Scheduler, rig.Log, rig.Http, "orovane-test")
        {
            ServerUrl = rig.Social.ServerUrl,
            Mode = LocalSignInMode.Accept,
            AutoAnswer = (name, ""),
        };
        bool done = false;
        friend.LogInWithReadPermissions(["public_profile"], _ => done = true);
        // The callback fires for any outcome, so the login state is checked separately once it has
        // come.
        Assert.True(rig.RunUntil(() => done, 10) && friend.IsLoggedIn, "the friend could not log in");
        return friend;
    }

    /// <summary>
    /// Waits for a server id before the login, and then for both the social id and the player's own
    /// picture, because later tests compare against that picture. The caller owns the rig and
    /// disposes it.
    /// </summary>
    private static async Task<LinkRig> LoggedInAsync(string name = "Gus Hale")
    {
        var rig = await LinkRig.CreateAsync();
        rig.StartGame();
        Assert.True(rig.RunUntil(() => rig.Server.Online && rig.Prefs.GetInt("ID_SERVER") != 0, 10));
        rig.Social.AutoAnswer = (name, "");
        rig.Root.FACE.LOGIN();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetString("ID_FACEBOOK") != "NULL" && rig.Root.FACE.spritemio is not null, 10));
        return rig;
    }

    /// <summary>
    /// Turns the callback into a plain return value by running the rig until the answer is there.
    /// The query is answered for the account of the SDK passed in.
    /// </summary>
    private static GraphResult Get(LinkRig rig, LocalSocialService sdk, string query)
    {
        GraphResult? result = null;
        sdk.API(query, GraphMethod.GET, r => result = r);
        Assert.True(rig.RunUntil(() => result is not null, 10));
        return result!;
    }

    [Fact]
    public async Task Three_requests_on_top_of_five_gifts_are_recorded_as_5_6_7_and_deleted()
    {
        await using var rig = await LoggedInAsync();
        rig.Prefs.SetInt("GIFT_TOTAL", 5);
        string me = rig.Prefs.GetString("ID_FACEBOOK");
        // Two of the friends share a name, so the stored gifts are compared by user id.
        var friends = new[] { Friend(rig, "Ida Moss"), Friend(rig, "Jon Reyes"), Friend(rig, "Ida Moss") };
        foreach (var f in friends)
        {
            bool sent = false;
            f.AppRequest("for you", [me], r => sent = r.Error is null);
            // Each gift is waited for before the next is sent, which fixes the order the numbers
            // are checked in.
            Assert.True(rig.RunUntil(() => sent, 10), "a gift was not sent");
        }

        rig.Root.FACE.CHECK_GIFTS();
        Assert.True(rig.RunUntil(() => rig.Prefs.GetInt("GIFT_TOTAL") == 8, 10));
        // The count is already right here; the extra time lets the deletions reach the server.
        rig.Run(2);

        // Five gifts exist as numbers 0 to 4, so the new ones take 5, 6 and 7 in the order they
        // were sent.
        for (int i = 0; i < 3; i++) Assert.Equal(friends[i].CurrentAccessToken!.UserId, rig.Prefs.GetString("GIFT_ID_" + (5 + i)));
        Assert.False(rig.Prefs.HasKey("GIFT_ID_8"));
        // Handled requests are gone: asking again finds nothing, and records nothing more.
        var left = Get(rig, rig.Social, "/me/apprequests");
        Assert.Empty((List<object?>)left.ResultDictionary!["data"]!);
        rig.Root.FACE.CHECK_GIFTS();
        rig.Run(2);
        Assert.Equal(8, rig.Prefs.GetInt("GIFT_TOTAL"));
        // The token never reaches the log.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.Contains(rig.Social.CurrentAccessToken!.TokenString, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are an empty list, a list that comes with an error, an object where a list is
    /// expected, and text that is not JSON. The second has an entry in it, so it shows that the
    /// error alone is enough to stop the recording.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[]}", null)]
    [InlineData("{\"data\":[{\"id\":\"1\"}]}", "the request failed")]
    [InlineData("{\"data\":{}}", null)]
    [InlineData("not json", null)]
    public async Task A_result_with_no_requests_or_an_error_changes_nothing(string raw, string? error)
    {
        await using var rig = await LoggedInAsync();
        rig.Prefs.SetInt("GIFT_TOTAL", 2);
        // Hands the result to the handler directly, since a working server would not send most of
        // these.
        rig.Root.FACE.TestResponse(new GraphResult(raw, error, GraphJson.Parse(raw)));
        rig.Run(1);
        Assert.Equal(2, rig.Prefs.GetInt("GIFT_TOTAL"));
        Assert.DoesNotContain(rig.Prefs.Entries(), e => e.Key.StartsWith("GIFT_ID_", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Line.StartsWith("GIFT REQUEST", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Other_players_pictures_fill_the_tournament_rows_and_the_own_row_shows_the_players()
    {
        await using var rig = await LoggedInAsync();
        var friend = Friend(rig, "Kim Ortega");
        string friendId = friend.CurrentAccessToken!.UserId;
        var t = rig.Root.TORNEO;
        // Positions count from 1 and rows from 0, so position 3 makes row 2 the player's own.
        t.MIPOS = 3;
        for (int i = 0; i < 4; i++)
        {
            t.ARRAY_IDS[i] = 40 + i;
            t.ARRAY_POS[i] = i + 1;
        }
        t.ARRAY_AVATAR[0] = friendId;
        t.ARRAY_AVATAR[1] = "NULL";
        t.ARRAY_AVATAR[2] = "NULL"; // the player's own row
        t.ARRAY_AVATAR[3] = "999999999999999"; // nobody: the picture is not found
        t.CHANGE();
        Assert.True(rig.RunUntil(() => t.LIST_AVATAR[0].Picture.StartsWith("net/", StringComparison.Ordinal), 10), "the friend's picture did not arrive");
        // The friend's picture has arrived; this leaves time for the one that cannot be found to
        // fail as well.
        rig.Run(2);

        Assert.Equal("net/avatar-" + friendId + "-96", t.LIST_AVATAR[0].Picture);
        // The own row takes the picture already loaded at login, although its avatar entry is
        // NULL.
        Assert.Equal(rig.Root.FACE.spritemio, t.LIST_AVATAR[2].Picture);
        Assert.StartsWith("avatar_", t.LIST_AVATAR[3].Picture); // the built-in one stays
        Assert.Contains(long.Parse(friendId, System.Globalization.CultureInfo.InvariantCulture), t.LONG_FACEBOOK);
        // The id whose picture was not found is not in the list.
        Assert.Single(t.LONG_FACEBOOK);
    }

    [Fact]
    public async Task Each_tournament_avatar_load_adds_one_picture_even_when_the_download_fails()
    {
        await using var rig = await LoggedInAsync();
        var list = new List<string>();
        var shown = new Image("avatar");
        // The first id is the player's and has a picture, the second belongs to nobody.
        foreach (var id in new[] { long.Parse(rig.Prefs.GetString("ID_FACEBOOK"), System.Globalization.CultureInfo.InvariantCulture), 999999999999999L })
        {
            var seq = rig.Ctx.Scheduler.Start(rig.Root.FACE.CARGARAVATAR_TORNEO(id, list, shown), "test");
            // One load finishes before the next begins, so the list's order follows the ids.
            Assert.True(rig.RunUntil(() => seq.IsDone, 10));
        }
        Assert.Equal(2, list.Count);
        Assert.StartsWith("net/", list[0]);
        // A failed load adds an empty name instead of nothing, which keeps the list in step with
        // the loads. The shared image ends up empty too.
        Assert.Equal("", list[1]);
        Assert.Equal("", shown.Picture);
    }

    [Fact]
    public async Task Share_posts_the_frame_to_the_players_photos()
    {
        await using var rig = await LoggedInAsync("Lu Chen");
        rig.Root.FACE.Share();
        // The response text stays empty until the post is answered, so its length serves as the
        // signal.
        Assert.True(rig.RunUntil(() => rig.Root.FACE.lastResponse.Length > 0, 10));
        Assert.StartsWith("Success Response", rig.Root.FACE.lastResponse);
        Assert.Equal(1, rig.Screen.Captures);
        // Asks the server's side what it holds, which proves that the photo and its caption
        // arrived under the player's id.
        var photos = await rig.OperatorAsync("social", "photos");
        Assert.Contains(rig.Prefs.GetString("ID_FACEBOOK"), photos);
        Assert.Contains("herp derp.  I did a thing!  Did I do this right?", photos);
    }
}
