using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Social;

/// <summary>
/// The social login: login and logout, the identity and profile it stores, the player's own picture, a
/// delayed start of its own (with its push registration), the gifts friends sent, other players'
/// pictures and a screenshot post. Everything runs on the main thread; the SDK calls back there.
/// </summary>
public sealed partial class Facebook_mio : IFacebookLink, IAvatarPictures
{
    public static readonly string[] ReadPermissions = ["public_profile", "email"];

    private readonly GameContext _ctx;
    private IPreferences Prefs => _ctx.Prefs;
    private ILog Log => _ctx.Log;
    private Scheduler Scheduler => _ctx.Scheduler;

    public Facebook_mio(GameContext ctx, IPictureBank pictures)
    {
        _ctx = ctx;
        PICTURES = pictures;
        BuildNodes();
    }

    // ---- references set by the composition root ----

    /// <summary>The server link: the identity report and the connection flag the delayed start waits for.</summary>
    public IServerLink SERVER = null!;

    public IPopups CARTELES = null!;
    public IMaster MASTER = null!;

    /// <summary>The social network's SDK; absent on a platform without one (the login then says so).</summary>
    [OptionalLink]
    public ISocialService? FB;

    /// <summary>Plain picture downloads from the network's picture address.</summary>
    [OptionalLink]
    public IHttp? HTTP;

    [OptionalLink]
    public IPushService? PUSH;

    /// <summary>Reads the window for the screenshot post.</summary>
    [OptionalLink]
    public IScreenCapture? CAPTURE;

    /// <summary>Where downloaded pictures become pictures the window draws.</summary>
    public IPictureBank PICTURES;

    /// <summary>The second push application id (a setting).</summary>
    public string PushAppId = "";

    // ---- state ----

    /// <summary>The player's own 256 x 256 picture, once downloaded in this run.</summary>
    public string? spritemio { get; private set; }

    /// <summary>The last profile details received.</summary>
    public Dictionary<string, object?> FBUserDetails { get; } = new(StringComparer.Ordinal);

    public event Action? Changed;

    public bool IsLoggedIn => FB is { IsLoggedIn: true };

    private void Tell()
    {
        Refresh();
        Changed?.Invoke();
    }

    /// <summary>The scene's start hook: the delayed start.</summary>
    public void Start()
    {
        Refresh();
        iniciar();
    }

    // ---- login ----

    public void LOGIN()
    {
        if (FB is null)
        {
            Log.Warn("LOGIN: no social network on this platform");
            CARTELES.AVISO("LOGGING IN IS NOT AVAILABLE ON THIS DEVICE.");
            return;
        }
        if (FB.IsInitialized) LOGIN2();
        else FB.Init(LOGIN2, OnHideUnity);
    }

    public void LOGIN2() => FB!.LogInWithReadPermissions(ReadPermissions, AuthCallback);

    public void AuthCallback(SocialLoginResult result)
    {
        bool logged = FB is { IsLoggedIn: true };
        Log.Info("FB LOGGED IN: " + (logged ? "True" : "False"));
        if (!logged)
        {
            Log.Info("User cancelled login" + (result.Error is { } e ? " (" + e + ")" : ""));
            Tell();
            return;
        }
        FB!.API("/me?fields=id,name,email", GraphMethod.GET, GetFacebookInfo);
        var token = FB.CurrentAccessToken!;
        Log.Info("FB USER " + token.UserId);
        foreach (var perm in token.Permissions) Log.Info("FB PERMISSION " + perm);
        if (!Prefs.GetBool(StoreKeys.FACEBOOK_REWARD))
        {
            // Until the report is answered it stays due, across a crash too: the reward comes with the answer.
            Prefs.Batch(() =>
            {
                Prefs.SetBool(StoreKeys.FACEBOOK_REWARD, true);
                Prefs.SetBool(StoreKeys.FACEBOOK_REPORT_PENDING, true);
            });
            SERVER.START_REFRESCO_DATO_FULL();
        }
        Scheduler.Start(cargarperfil(), "cargarperfil");
        Tell();
    }

    public void GetFacebookInfo(GraphResult result)
    {
        if (result.Error is { } error)
        {
            Log.Warn("FB INFO ERROR " + error);
            return;
        }
        var r = result.ResultDictionary;
        if (r is null) return;
        Prefs.Batch(() =>
        {
            if (GraphJson.Text(r.GetValueOrDefault("id")) is { } id) Prefs.SetString(StoreKeys.ID_FACEBOOK, id);
            if (GraphJson.Text(r.GetValueOrDefault("name")) is { } name) Prefs.SetString(StoreKeys.NAME_FACEBOOK, name);
            if (GraphJson.Text(r.GetValueOrDefault("email")) is { } email) Prefs.SetString(StoreKeys.EMAIL_FACEBOOK, email);
        });
        Tell();
    }

    /// <summary>The player's 256 x 256 picture, then the profile details.</summary>
    public IEnumerable<Wait?> cargarperfil()
    {
        if (FB is not { IsLoggedIn: true }) yield break;
        string? picture = null;
        bool done = false;
        DownloadPicture(FB.CurrentAccessToken!.UserId, 256, "me-256", p =>
        {
            picture = p;
            done = true;
        });
        yield return Wait.Until(() => done);
        if (picture is not null) spritemio = picture;
        else Log.Warn("the profile picture could not be downloaded; " + (spritemio is null ? "none is shown" : "the last one stays"));
        Tell();
        FetchFBProfile();
    }

    public void FetchFBProfile() =>
        FB?.API("me?fields=first_name,email,gender,locale,timezone,verified", GraphMethod.GET, FetchProfileCallback);

    public void FetchProfileCallback(GraphResult result)
    {
        if (result.ResultDictionary is not { } r) return;
        FBUserDetails.Clear();
        foreach (var (k, v) in r) FBUserDetails[k] = v;
        if (Prefs.GetString(StoreKeys.USER_FB_Prefix + "id") != "null") return;
        Prefs.Batch(() =>
        {
            Prefs.SetInt(StoreKeys.USER_AVATAR, 1);
            foreach (var (k, v) in r)
            {
                string text = GraphJson.Text(v) ?? "";
                Log.Info("FB " + k + " " + text);
                Prefs.SetString(StoreKeys.USER_FB_Prefix + k, text);
            }
        });
    }

    public void LOGOUT()
    {
        FB?.LogOut();
        Log.Info("FB LOGOUT");
        Tell();
    }

    // ---- the delayed start ----

    public void iniciar() => Scheduler.Start(retrasar(), "retrasar");

    public IEnumerable<Wait?> retrasar()
    {
        while (!SERVER.InternetUp) yield return Wait.Seconds(2);
        ONESIGNAL_INI();
        if (FB is null) Log.Info("SOCIAL: no social network on this platform");
        else if (FB.IsInitialized)
        {
            FB.ActivateApp();
            FACE();
        }
        else FB.Init(InitCallback, OnHideUnity);
        yield return Wait.Seconds(2);
    }

    public void InitCallback()
    {
        bool ok = FB is { IsInitialized: true };
        Log.Info("FB INITIALISED " + (ok ? "True" : "False"));
        if (!ok)
        {
            Log.Warn("Failed to Initialize the Facebook SDK");
            return;
        }
        FB!.ActivateApp();
        FACE();
    }

    public void FACE()
    {
        if (Prefs.GetInt(StoreKeys.USER_CONECTADO) == 1) Scheduler.Start(cargarperfil(), "cargarperfil");
    }

    public void OnHideUnity(bool isGameShown)
    {
        Log.Info("FB GAME SHOWN " + (isGameShown ? "True" : "False"));
        Scheduler.TimeScale = isGameShown ? 1f : 0f;
    }

    // ---- its own push registration ----

    public void ONESIGNAL_INI()
    {
        if (PUSH is null) return;
        // Opened notifications are the server link's to handle.
        var state = PUSH.Register(PushAppId, _ => { }, Log);
        Prefs.SetString(StoreKeys.ONESIGNAL, state.SubscriberId ?? "");
        PUSH.SendTag("ID_USER", Prefs.GetInt(StoreKeys.USER_ID).ToString(CultureInfo.InvariantCulture));
        PUSH.SendTag("BUY", Prefs.GetInt(StoreKeys.BUY).ToString(CultureInfo.InvariantCulture));
        PUSH.SendTag("DEVICE", _ctx.Device.UniqueIdentifier ?? "");
    }

    /// <summary>Sends the purchase count tag again (after a purchase).</summary>
    public void save_tag() => PUSH?.SendTag("BUY", Prefs.GetInt(StoreKeys.BUY).ToString(CultureInfo.InvariantCulture));
}
