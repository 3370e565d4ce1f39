using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Social;

// Gifts friends sent as app requests, other players' pictures, and the screenshot post.
public sealed partial class Facebook_mio
{
    /// <summary>The text of a gift sent to a friend.</summary>
    public const string GiftMessage = "A gift of coins for you! Come and spin with me.";

    public const string ShareMessage = "herp derp.  I did a thing!  Did I do this right?";

    /// <summary>The diagnostic of the last photo post (nothing shows it).</summary>
    public string lastResponse = "";

    /// <summary>The gifts recorded on this device.</summary>
    public int GiftsReceived => Math.Max(0, Prefs.GetInt(StoreKeys.GIFT_TOTAL));

    /// <summary>Records the gifts in a result of app requests and deletes their requests.</summary>
    public void TestResponse(GraphResult result)
    {
        if (result.Error is { } error)
        {
            Log.Warn("Something went wrong. " + error);
            return;
        }
        if (GraphJson.Parse(result.RawResult) is not { } root || root.GetValueOrDefault("data") is not List<object?> data) return;
        int total = Prefs.GetInt(StoreKeys.GIFT_TOTAL);
        for (int i = 0; i < data.Count; i++)
        {
            var request = data[i];
            string id = TextOf(request, "id"), message = TextOf(request, "message");
            var from = GraphJson.Member(request, "from");
            var to = GraphJson.Member(request, "to");
            string fromName = TextOf(from, "name"), fromId = TextOf(from, "id"), toName = TextOf(to, "name"), toId = TextOf(to, "id");
            Log.Info("GIFT REQUEST " + id);
            Log.Info("GIFT MESSAGE " + message);
            Log.Info("GIFT FROM NAME " + fromName);
            Log.Info("GIFT FROM ID " + fromId);
            Log.Info("GIFT TO NAME " + toName);
            Log.Info("GIFT TO ID " + toId);
            string key = StoreKeys.GIFT_ID_Prefix + (total + i).ToString(CultureInfo.InvariantCulture);
            Prefs.Batch(() =>
            {
                Prefs.SetString(key, fromId);
                // The count moves with each gift, so a kill part-way keeps what was recorded.
                Prefs.SetInt(StoreKeys.GIFT_TOTAL, total + i + 1);
            });
            Log.Info("GIFT_TOTAL " + Prefs.GetInt(StoreKeys.GIFT_TOTAL).ToString(CultureInfo.InvariantCulture) + " GIFT_OPEN " +
                     Prefs.GetInt(StoreKeys.GIFT_OPEN).ToString(CultureInfo.InvariantCulture) + " " + key + " " + fromId);
            if (id.Length > 0 && FB?.CurrentAccessToken is { } token)
                FB.API("/" + Uri.EscapeDataString(id) + "?access_token=" + Uri.EscapeDataString(token.TokenString), GraphMethod.DELETE, nada);
        }
        // Each gift moved the count with it, so it already stands at base + the requests recorded.
        if (data.Count > 0) Tell();
    }

    private static string TextOf(object? obj, string name) => GraphJson.Text(GraphJson.Member(obj, name)) ?? "";

    /// <summary>Result of a deletion: only its error is logged.</summary>
    public void nada(GraphResult result)
    {
        if (result.Error is { } e) Log.Warn("GIFT REQUEST NOT DELETED: " + e);
    }

    /// <summary>Asks the network for the gifts waiting for the player and records them.</summary>
    public void CHECK_GIFTS()
    {
        if (FB is not { IsLoggedIn: true }) return;
        FB.API("/me/apprequests", GraphMethod.GET, TestResponse);
    }

    /// <summary>The player's friends on the network; <paramref name="done"/> gets null when they could not be read.</summary>
    public void FRIENDS(Action<IReadOnlyList<SocialFriend>?> done)
    {
        if (FB is not { IsLoggedIn: true })
        {
            done(null);
            return;
        }
        FB.API("/me/friends", GraphMethod.GET, r =>
        {
            if (r.Error is not null || r.ResultDictionary?.GetValueOrDefault("data") is not List<object?> data)
            {
                Log.Warn("FRIENDS NOT READ: " + (r.Error ?? "no list in the answer"));
                done(null);
                return;
            }
            var friends = new List<SocialFriend>();
            foreach (var f in data)
            {
                string id = TextOf(f, "id"), name = TextOf(f, "name");
                if (id.Length > 0) friends.Add(new SocialFriend(id, name));
            }
            Log.Info("FRIENDS " + friends.Count.ToString(CultureInfo.InvariantCulture));
            done(friends);
        });
    }

    /// <summary>Sends a gift to a friend; <paramref name="done"/> tells whether it went.</summary>
    public void SEND_GIFT(string friendId, Action<bool> done)
    {
        if (FB is not { IsLoggedIn: true })
        {
            done(false);
            return;
        }
        FB.AppRequest(GiftMessage, [friendId], r =>
        {
            if (r.Error is { } e) Log.Warn("GIFT NOT SENT to " + friendId + ": " + e);
            else Log.Info("GIFT SENT to " + friendId);
            done(r.Error is null);
        });
    }

    // ---- pictures ----

    /// <summary>Downloads the size x size picture of <paramref name="id"/> into the picture bank; null when it failed.</summary>
    private void DownloadPicture(string id, int size, string name, Action<string?> done)
    {
        if (HTTP is null || FB is null || FB.GraphHost.Length == 0 || id.Length == 0)
        {
            Scheduler.Post(() => done(null));
            return;
        }
        string s = size.ToString(CultureInfo.InvariantCulture);
        HTTP.GetBytes(FB.GraphHost + "/" + Uri.EscapeDataString(id) + "/picture?height=" + s + "&width=" + s, r =>
        {
            if (!r.Ok || r.Body.Length == 0)
            {
                Log.Warn("PICTURE " + id + " NOT DOWNLOADED: " + r.Error);
                done(null);
                return;
            }
            Log.Info("PICTURE " + id + " " + s + " (" + r.Body.Length.ToString(CultureInfo.InvariantCulture) + " bytes)");
            done(PICTURES.Add(name, r.Body));
        });
    }

    private static string AvatarName(string id) => "avatar-" + id + "-96";

    /// <summary>Loads the 96 x 96 picture of <paramref name="ID"/> into <paramref name="avatar_2"/>.</summary>
    public IEnumerable<Wait?> CARGARAVATAR_JACPOT(string ID, Image avatar_2)
    {
        Log.Info("CARGARAVATAR_JACPOT " + ID);
        string? picture = null;
        bool done = false;
        DownloadPicture(ID, 96, AvatarName(ID), p => { picture = p; done = true; });
        yield return Wait.Until(() => done);
        avatar_2.Picture = picture ?? "";
    }

    /// <summary>
    /// Loads the 96 x 96 picture of <paramref name="ID"/>, appends it to <paramref name="avatar"/> and shows it
    /// in <paramref name="avatar_2"/>. A failed download still adds its (empty) picture, so the list keeps one entry per call.
    /// </summary>
    public IEnumerable<Wait?> CARGARAVATAR_TORNEO(long ID, List<string> avatar, Image avatar_2)
    {
        string id = ID.ToString(CultureInfo.InvariantCulture);
        Log.Info("CARGARAVATAR_TORNEO " + id);
        string? picture = null;
        bool done = false;
        DownloadPicture(id, 96, AvatarName(id), p => { picture = p; done = true; });
        yield return Wait.Until(() => done);
        avatar.Add(picture ?? "");
        avatar_2.Picture = picture ?? "";
    }

    string? IAvatarPictures.OwnPicture => spritemio;

    void IAvatarPictures.Download(string socialId, Action<string?> done) => DownloadPicture(socialId, 96, AvatarName(socialId), done);

    // ---- the screenshot post ----

    public void Share() => Scheduler.Start(TakeScreenShot(), "TakeScreenShot");

    public IEnumerable<Wait?> TakeScreenShot()
    {
        if (CAPTURE is null || FB is not { IsLoggedIn: true })
        {
            lastResponse = CAPTURE is null ? "no screen to read" : "not logged in";
            Log.Warn("SHARE: " + lastResponse);
            yield break;
        }
        byte[]? png = null;
        bool done = false;
        CAPTURE.CaptureAfterFrame(p => { png = p; done = true; });
        yield return Wait.Until(() => done);
        if (png is null)
        {
            lastResponse = "the screen could not be read";
            Log.Warn("SHARE: " + lastResponse);
            yield break;
        }
        FB.API("me/photos", GraphMethod.POST, Callback,
            [HttpPart.File("image", png, "InteractiveConsole.png", "image/png"), HttpPart.Field("message", ShareMessage)]);
    }

    public void Callback(GraphResult result)
    {
        lastResponse = result.Error is { } e ? "Error Response:\n" + e : "Success Response:\n" + result.RawResult;
        Log.Info("SHARE " + (result.Error is null ? "posted" : "failed: " + result.Error));
    }

    /// <summary>The result of a share: logs success when it was neither cancelled nor failed.</summary>
    public void ShareCallback(bool cancelled, string? error)
    {
        if (!cancelled && string.IsNullOrEmpty(error)) Log.Info("ShareLink success!");
    }
}
