using System.Globalization;
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;

namespace Orovane.Game.Server;

/// <summary>
/// The server link: the form-post requests to the game server and their timed sequences, the
/// decoder of the command messages in every reply, the connection check with the refresh routine
/// that sets the traffic going, and the push-notification service.
/// Everything runs on the main thread; HTTP completions are posted back to it.
/// </summary>
public partial class CS_SERVER : IServerLink
{
    private readonly GameContext _ctx;
    private IPreferences Prefs => _ctx.Prefs;
    private ILog Log => _ctx.Log;
    private Scheduler Scheduler => _ctx.Scheduler;

    public CS_SERVER(GameContext ctx)
    {
        _ctx = ctx;
    }

    // ---- connection state ----

    /// <summary>The last internet probe succeeded (and no server probe has failed since).</summary>
    public bool CONECTION_INTERNET_V2;

    /// <summary>The last server probe succeeded.</summary>
    public bool CONECTION_SERVIDOR_V2;

    /// <summary>The device is subscribed to push notifications.</summary>
    public bool suscrito;

    /// <summary>Both flags: every request waits for this.</summary>
    public bool Online => CONECTION_INTERNET_V2 && CONECTION_SERVIDOR_V2;

    // ---- references set by the composition root ----

    public IMaster MASTER = null!;
    public IBalanceLink BALANCE = null!;
    public IPopups CARTELES = null!;

    /// <summary>The rake ledger, reset when the server sends new reel weights.</summary>
    public IRakeLog RAKE_LOG = null!;

    /// <summary>The social login (Facebook_mio).</summary>
    public IFacebookLink FACE = null!;

    /// <summary>The social network's SDK; absent on a platform without one.</summary>
    [OptionalLink]
    public ISocialService? FB;

    /// <summary>The HTTP client; without one the game plays offline.</summary>
    [OptionalLink]
    public IHttp? HTTP;

    /// <summary>The push service; absent on a platform without one.</summary>
    [OptionalLink]
    public IPushService? PUSH;

    /// <summary>The tournament: its fields, the redraw after a refresh and the row highlights.</summary>
    public ITournamentLink TORNEO = null!;

    /// <summary>The tournament's scrolling line of the next start times.</summary>
    public IMarqueeLink CAMERA_COLOR = null!;

    /// <summary>The shop's promo-code state, which the CODE-* answers write.</summary>
    public IPromoCodeLink COMPRAS = null!;

    // ---- push settings (set by the composition root from the settings) ----

    public string PushAppId = "";
    public string HourReminderChannelId = "";
    public string DiaryReminderChannelId = "";

    /// <summary>The public page whose body contains "html" when the internet is reachable.</summary>
    public string InternetProbeUrl = "";

    // ---- start-up ----

    public void MASTER_START()
    {
        ONESIGNAL_INI();
        CONECTION_INTERNET_V2 = false;
        CONECTION_SERVIDOR_V2 = false;
        FacebookStart();
        INICIO();
        // Purchase reports an earlier run could not deliver.
        SendOutbox();
    }

    /// <summary>Starts the connection check at once and the refresh routine beside it.</summary>
    public void INICIO()
    {
        if (InternetProbeUrl.Length == 0) InternetProbeUrl = _ctx.Settings.InternetProbeUrl;
        Scheduler.Start(COMPROBANDO_CONEXION(0), "COMPROBANDO_CONEXION");
        Scheduler.Start(RUTINA(), "RUTINA");
    }

    /// <summary>
    /// Points the link at a server that came up after start-up (the one a desktop game hosts in its
    /// own process). Main thread only; the next connection check finds it.
    /// </summary>
    public void UseServer(string baseUrl, string password, string probeUrl)
    {
        MASTER.URL = baseUrl;
        MASTER.PASW = password;
        InternetProbeUrl = probeUrl;
        Log.Info("SERVER " + baseUrl);
        if (!Online) Scheduler.Start(ComprobarAhora(), "COMPROBAR AHORA");
    }

    /// <summary>0 online, 1 internet but no server, 2 no internet.</summary>
    public int HAY_CONEXION() => CONECTION_INTERNET_V2 ? (CONECTION_SERVIDOR_V2 ? 0 : 1) : 2;

    // ---- form values ----

    internal static string Txt(int v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Txt(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A single-precision form value: up to 7 significant digits, exponent from 1E+07 up (2.5E+07).</summary>
    internal static string Txt(float v) => v.ToString("G7", GameCulture.EnUs);

    private string URL => MASTER.URL;
    private string PASW => MASTER.PASW;
    private string UserId => Txt(Prefs.GetInt(StoreKeys.ID_SERVER));

    private List<KeyValuePair<string, string>> Form(params (string Name, string Value)[] fields)
    {
        var list = new List<KeyValuePair<string, string>>(fields.Length + 1) { new("PASW", PASW) };
        foreach (var (n, v) in fields) list.Add(new(n, v ?? ""));
        return list;
    }

    /// <summary>One exchange in flight; a sequence waits on <see cref="Done"/>.</summary>
    internal sealed class Exchange
    {
        public bool Done;
        public HttpReply Reply;
    }

    private Exchange Post(string endpoint, List<KeyValuePair<string, string>> form)
    {
        var x = new Exchange();
        Log.Info("POST " + endpoint);
        if (HTTP is null)
        {
            x.Reply = HttpReply.Failed("no HTTP client");
            x.Done = true;
            return x;
        }
        HTTP.PostForm(URL + endpoint, form, r =>
        {
            x.Reply = r;
            x.Done = true;
        });
        return x;
    }

    private Exchange Get(string url)
    {
        var x = new Exchange();
        if (HTTP is null || url.Length == 0)
        {
            x.Reply = HttpReply.Failed(url.Length == 0 ? "no probe page set" : "no HTTP client");
            x.Done = true;
            return x;
        }
        HTTP.GetText(url, r =>
        {
            x.Reply = r;
            x.Done = true;
        });
        return x;
    }

    /// <summary>Reads an answered exchange: logs a failure, otherwise parses the reply and runs its commands.</summary>
    private bool ReadReply(string endpoint, Exchange x, bool decode)
    {
        if (!x.Reply.Ok)
        {
            Log.Warn("ERROR " + endpoint + ": " + x.Reply.Error);
            return false;
        }
        if (!decode) return true;
        Log.Debug(() => "REPLY " + endpoint + ": " + Clip(x.Reply.Text, 2000));
        RECIBIR_TEXTO(endpoint, x.Reply.Text);
        return true;
    }

    /// <summary>Parses a reply's text and decodes it; text that is not JSON applies nothing (and gives false).</summary>
    public bool RECIBIR_TEXTO(string source, string text)
    {
        if (!OrderedJson.TryParse(text, out var node, out var error))
        {
            Log.Warn("RESPUESTA NO JSON " + source + ": " + error);
            return false;
        }
        RECIBIR_JSON(node!);
        return true;
    }

    internal static string Clip(string s, int max) => s.Length <= max ? s : string.Concat(s.AsSpan(0, max), "...");
}
