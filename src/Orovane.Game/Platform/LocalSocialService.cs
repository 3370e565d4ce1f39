using System.Text.Json;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Platform;

/// <summary>How the local network's sign-in dialog answers: it asks the player, or (tests, stages) it answers by itself.</summary>
public enum LocalSignInMode { Ask, Accept, Cancel }

/// <summary>
/// The social network of this machine: every player of one game server is a member of the same small
/// network, served by the game server under /graph/. Shaped like a social SDK: its sign-in dialog over
/// the game, an access token kept on the device (in the player store, which is obscured on disk) and
/// Graph requests with that token in a header, never in a log line. Logging out forgets the token but
/// keeps the member's device key, so the next login on this device is the same member again.
/// </summary>
public sealed class LocalSocialService : ISocialService
{
    /// <summary>The store keys of the device's session and of the member it belongs to.</summary>
    public const string SessionKey = "SOCIAL_SESSION", MemberKey = "SOCIAL_MEMBER";

    public const string NetworkName = "Orovane Friends";

    private readonly IPreferences _store;
    private readonly Scheduler _scheduler;
    private readonly ILog _log;
    private readonly IHttp? _http;
    private readonly string _appId;
    private readonly SignInSheet _sheet;
    private Action<bool>? _onHide;
    private Action<SocialLoginResult>? _pending;
    private DateTime _expires;

    public LocalSocialService(IPreferences store, Scheduler scheduler, ILog log, IHttp? http, string appId)
    {
        _store = store;
        _scheduler = scheduler;
        _log = log;
        _http = http;
        _appId = appId;
        _sheet = new SignInSheet(scheduler, NetworkName, Submit, CancelSheet);
        LoadSession();
    }

    /// <summary>The game server's address ("http://host:port/app/tamrin4/"), read at each request: the network is served beside it.</summary>
    public Func<string>? ServerUrl { get; set; }

    /// <summary>The network's base address ("http://host:port/graph/"): the game server's root + "graph/"; empty while unknown.</summary>
    public string GraphBase =>
        ServerUrl?.Invoke() is { Length: > 0 } url && Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? u.GetLeftPart(UriPartial.Authority) + "/graph/"
            : "";

    public LocalSignInMode Mode { get; set; } = LocalSignInMode.Ask;

    /// <summary>The name and e-mail the dialog answers with by itself (Accept mode).</summary>
    public (string Name, string Email) AutoAnswer { get; set; } = ("Test Player", "");

    public SignInSheet Sheet => _sheet;

    public bool SheetOpen => _sheet.IsOpen;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null && _scheduler.Clock.Now < _expires;

    public SocialAccessToken? CurrentAccessToken { get; private set; }

    public string GraphHost => GraphBase.TrimEnd('/');

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        if (!IsInitialized)
        {
            _onHide = onHideUnity;
            // Nothing to reach at start: the network is asked only when a request is made.
            IsInitialized = _appId.Length > 0;
            if (!IsInitialized) _log.Warn("SOCIAL: no app id is set (SocialAppId); the network stays off");
        }
        _scheduler.Post(onInitComplete);
    }

    public void ActivateApp() => _log.Info("SOCIAL: app activated");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        if (_pending is not null)
        {
            _scheduler.Post(() => done(SocialLoginResult.Failed("a login is already in progress")));
            return;
        }
        _pending = done;
        var (name, email) = Remembered();
        switch (Mode)
        {
            case LocalSignInMode.Cancel:
                _scheduler.Post(() => Finish(SocialLoginResult.CancelledByPlayer()));
                return;
            case LocalSignInMode.Accept:
                SignIn(AutoAnswer.Name, AutoAnswer.Email, shown: false);
                return;
        }
        _onHide?.Invoke(false);
        _sheet.Open(name, email);
    }

    /// <summary>Continue on the dialog (and Enter).</summary>
    public void Submit()
    {
        if (!_sheet.IsOpen || !_sheet.Continue.Interactable) return;
        string name = _sheet.Name.Text.Trim(), email = _sheet.Email.Text.Trim();
        if (name.Length == 0)
        {
            _sheet.Message.Text = "Please enter your name.";
            _sheet.Name.Focused = true;
            return;
        }
        if (email.Length > 0 && !LooksLikeEmail(email))
        {
            _sheet.Message.Text = "That e-mail address does not look right.";
            _sheet.Email.Focused = true;
            return;
        }
        SignIn(name, email, shown: true);
    }

    /// <summary>Cancel on the dialog (and the back key).</summary>
    public void CancelSheet()
    {
        if (!_sheet.IsOpen || !_sheet.Cancel.Interactable) return;
        _sheet.Close();
        _onHide?.Invoke(true);
        Finish(SocialLoginResult.CancelledByPlayer());
    }

    private static bool LooksLikeEmail(string e)
    {
        int at = e.IndexOf('@', StringComparison.Ordinal);
        return at > 0 && at == e.LastIndexOf('@') && e.IndexOf('.', at) > at + 1 && !e.EndsWith('.') && !e.Contains(' ', StringComparison.Ordinal);
    }

    private void SignIn(string name, string email, bool shown)
    {
        if (_http is null || GraphBase.Length == 0)
        {
            Fail(shown, "The network cannot be reached right now. Try again later.", "no network address");
            return;
        }
        if (shown) _sheet.Busy(true, "");
        var form = new List<KeyValuePair<string, string>> { new("app_id", _appId), new("name", name), new("email", email) };
        if (RememberedMember() is { } member)
        {
            form.Add(new("member_id", member.Id));
            form.Add(new("member_key", member.Key));
        }
        _http.Send(new HttpCall("POST", GraphBase + "oauth/login") { Form = form }, reply =>
        {
            var json = GraphJson.Parse(reply.Text);
            string? token = GraphJson.Text(GraphJson.Member(json, "access_token"));
            string? user = GraphJson.Text(GraphJson.Member(json, "user_id"));
            if (!reply.Ok || token is null || user is null)
            {
                string why = GraphJson.ErrorMessage(reply.Text) ?? (reply.Ok ? "an answer without a token" : reply.Error);
                Fail(shown, "Could not log in: " + why, why);
                return;
            }
            var perms = GraphJson.Member(json, "granted_permissions") is List<object?> list
                ? list.Select(GraphJson.Text).OfType<string>().ToList()
                : new List<string> { "public_profile" };
            long seconds = GraphJson.Member(json, "expires_in") is long s ? s : 5184000;
            CurrentAccessToken = new SocialAccessToken(token, user, perms);
            _expires = _scheduler.Clock.Now.AddSeconds(seconds);
            string key = GraphJson.Text(GraphJson.Member(json, "member_key")) ?? RememberedMember()?.Key ?? "";
            SaveSession(name, email, key);
            _log.Info("SOCIAL: logged in as member " + user);
            if (shown)
            {
                _sheet.Close();
                _onHide?.Invoke(true);
            }
            Finish(new SocialLoginResult(CurrentAccessToken, false, null));
        });
    }

    private void Fail(bool shown, string forPlayer, string why)
    {
        _log.Warn("SOCIAL LOGIN FAILED: " + why);
        // The dialog stays up with the reason: the player may try again or cancel.
        if (shown) _sheet.Busy(false, forPlayer);
        else _scheduler.Post(() => Finish(SocialLoginResult.Failed(why)));
    }

    private void Finish(SocialLoginResult result)
    {
        var done = _pending;
        _pending = null;
        done?.Invoke(result);
    }

    public void LogOut()
    {
        CurrentAccessToken = null;
        _store.DeleteKey(SessionKey);
        _log.Info("SOCIAL: logged out");
    }

    /// <summary>Real seconds a request waits for the network's address (the game's own server comes up just after the start).</summary>
    public const double AddressWait = 20;

    /// <summary>Runs <paramref name="go"/> once the network's address is known, or <paramref name="unreachable"/> after <see cref="AddressWait"/>.</summary>
    private void WhenReachable(Action go, Action unreachable)
    {
        if (_http is null) _scheduler.Post(unreachable);
        else if (GraphBase.Length > 0) go();
        else _scheduler.Start(AwaitAddress(go, unreachable), "SOCIAL ADDRESS");
    }

    private IEnumerable<Wait?> AwaitAddress(Action go, Action unreachable)
    {
        double until = _scheduler.RealTime + AddressWait;
        while (GraphBase.Length == 0 && _scheduler.RealTime < until) yield return Wait.RealSeconds(0.25);
        if (GraphBase.Length > 0) go();
        else unreachable();
    }

    public void API(string query, GraphMethod method, Action<GraphResult> done, IReadOnlyList<HttpPart>? form = null) =>
        WhenReachable(() => Request(query, method, done, form), () => done(GraphResult.Failed("the network cannot be reached")));

    private void Request(string query, GraphMethod method, Action<GraphResult> done, IReadOnlyList<HttpPart>? form)
    {
        string path = query.TrimStart('/');
        // The player's own picture: the same public address every picture has.
        if (path.StartsWith("me/picture", StringComparison.Ordinal) && IsLoggedIn)
        {
            string url = GraphBase + CurrentAccessToken!.UserId + path["me".Length..];
            _http!.GetBytes(url, r => done(r.Ok
                ? new GraphResult("", null, null, r.Body)
                : GraphResult.Failed(r.Error)));
            return;
        }
        SendAuthorized(new HttpCall(method.ToString(), GraphBase + path) { Parts = method == GraphMethod.POST ? form ?? [] : null }, done);
    }

    public void AppRequest(string message, IReadOnlyList<string> recipients, Action<GraphResult> done) =>
        WhenReachable(
            () => SendAuthorized(new HttpCall("POST", GraphBase + "me/apprequests") { Form = [new("message", message), new("to", string.Join(",", recipients))] }, done),
            () => done(GraphResult.Failed("the network cannot be reached")));

    /// <summary>Sends a Graph call with the player's token in its header; without a login it fails on the next frame.</summary>
    private void SendAuthorized(HttpCall call, Action<GraphResult> done)
    {
        if (!IsLoggedIn)
        {
            _scheduler.Post(() => done(GraphResult.Failed("not logged in")));
            return;
        }
        _http!.Send(call with { Headers = [new("Authorization", "Bearer " + CurrentAccessToken!.TokenString)] }, r => done(Result(r)));
    }

    private static GraphResult Result(HttpReply r)
    {
        if (r.Ok) return new GraphResult(r.Text, null, GraphJson.Parse(r.Text));
        return GraphResult.Failed(GraphJson.ErrorMessage(r.Text) ?? r.Error, r.Text);
    }

    // ---- the device's session ----

    // Expires: the local clock's ticks.
    private sealed record Session(string Token, string UserId, string[] Permissions, long Expires);

    private sealed record Member(string Id, string Key, string? Name = null, string? Email = null);

    private void LoadSession()
    {
        var text = _store.GetString(SessionKey);
        if (text.Length == 0) return;
        try
        {
            var s = JsonSerializer.Deserialize<Session>(text);
            if (s is null || s.Token.Length == 0 || s.UserId.Length == 0) throw new JsonException("empty session");
            CurrentAccessToken = new SocialAccessToken(s.Token, s.UserId, s.Permissions ?? []);
            _expires = new DateTime(s.Expires, DateTimeKind.Local);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or NotSupportedException)
        {
            _log.Warn("SOCIAL: the stored session does not read (" + ex.Message + "); logged out");
            _store.DeleteKey(SessionKey);
        }
    }

    private void SaveSession(string name, string email, string memberKey)
    {
        var t = CurrentAccessToken!;
        long expires = _expires.Ticks;
        _store.Batch(() =>
        {
            _store.SetString(SessionKey, JsonSerializer.Serialize(new Session(t.TokenString, t.UserId, t.Permissions.ToArray(), expires)));
            _store.SetString(MemberKey, JsonSerializer.Serialize(new Member(t.UserId, memberKey, name, email)));
        });
    }

    private Member? RememberedMember()
    {
        var text = _store.GetString(MemberKey);
        if (text.Length == 0) return null;
        try { return JsonSerializer.Deserialize<Member>(text) is { Id.Length: > 0, Key.Length: > 0 } m ? m : null; }
        catch (JsonException) { return null; }
    }

    // The dialog remembers who logged in on this device last, after a logout too.
    private (string Name, string Email) Remembered() =>
        RememberedMember() is { } m ? (m.Name ?? "", m.Email ?? "") : ("", "");
}
