namespace Orovane.Game.Platform;

/// <summary>The signed-in player's access: the token that authorises Graph requests, their user id and the granted permissions.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions);

/// <summary>How a login ended: with an access token, cancelled by the player, or failed with an error.</summary>
public sealed record SocialLoginResult(SocialAccessToken? AccessToken, bool Cancelled, string? Error)
{
    public static SocialLoginResult CancelledByPlayer() => new(null, true, null);

    public static SocialLoginResult Failed(string error) => new(null, false, error);
}

public enum GraphMethod { GET, POST, DELETE }

/// <summary>
/// A Graph request's result: the raw text (JSON), the error text when the request failed, and for a
/// picture the bytes. <see cref="ResultDictionary"/> is the top-level JSON object (values: text, long,
/// double, bool, null, nested dictionaries and lists), or null when the text is not an object.
/// </summary>
public sealed record GraphResult(string RawResult, string? Error, IReadOnlyDictionary<string, object?>? ResultDictionary, byte[]? Bytes = null)
{
    public static GraphResult Failed(string error, string raw = "") => new(raw, error, null);
}

/// <summary>
/// The social network's SDK as the game uses it: initialisation and app activation, login with read
/// permissions, logout, the access token, Graph requests and the request dialog that sends an app request
/// (a gift) to friends. Everything calls back on the main thread. While the SDK's own screens cover the
/// game, the hide callback given to <see cref="Init"/> is told (false: the game is hidden; true: shown again).
/// </summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> runs when done, after which <see cref="IsInitialized"/> tells whether it worked.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Reports that the app was activated (started or brought back).</summary>
    void ActivateApp();

    bool IsLoggedIn { get; }

    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Shows the sign-in screen and asks for <paramref name="permissions"/>.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done);

    /// <summary>Signs the player out on this device.</summary>
    void LogOut();

    /// <summary>A Graph request (<paramref name="query"/> such as "/me?fields=id,name"); <paramref name="form"/> is a multipart body for POST.</summary>
    void API(string query, GraphMethod method, Action<GraphResult> done, IReadOnlyList<HttpPart>? form = null);

    /// <summary>Sends an app request (a gift) with <paramref name="message"/> to the friends <paramref name="recipients"/>.</summary>
    void AppRequest(string message, IReadOnlyList<string> recipients, Action<GraphResult> done);

    /// <summary>The address pictures are downloaded from with plain GETs ("/" + id + "/picture?height=96&amp;width=96"), without a trailing slash; empty while unknown.</summary>
    string GraphHost { get; }
}
