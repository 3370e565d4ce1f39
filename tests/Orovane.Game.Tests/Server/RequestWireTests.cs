/*
 * Checks the bodies of the game's HTTP posts, and their timing, against a WireRecorder that
 * answers on loopback and keeps what it received. The constructor builds the game without starting
 * it and fills the preferences that the forms are made from. A test then usually calls GoOnline,
 * starts one request sequence on the scheduler and moves the manual clock with Run. Frame waits
 * for open exchanges before each tick, so real network delay costs no virtual time and the counts
 * per second stay exact.
 */
using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Server;
using Orovane.Game.Tournament;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Server;

/// <summary>The request forms as they go over the wire, and the rules of when they go.</summary>
public sealed class RequestWireTests : IDisposable
{
    private const string Pw = "Pw0123456789Pw0123456789Pw0123";
    private readonly WireRecorder _wire;
    private readonly ManualClock _clock = new();
    private readonly MemoryLog _log = new();
    private readonly GameContext _ctx;
    private readonly NetHttp _http;
    private readonly CS_SERVER _server;
    /// <summary>
    /// The recorder's callback reads this field at each request, so a test can change the answer
    /// after construction.
    /// </summary>
    private string _reply = "{}";

    public RequestWireTests()
    {
        // The probe page and BALIZA.php have fixed answers that keep the device online whatever
        // _reply holds; the other paths get _reply.
        _wire = new WireRecorder(path => path switch
        {
            "/probe.html" => "<html>up</html>",
            "/app/tamrin4/BALIZA.php" => "TRUE",
            _ => _reply,
        });
        var settings = new GameSettings { ServerUrl = _wire.BaseUrl, ServerPassword = Pw, InternetProbeUrl = _wire.ProbeUrl };
        _ctx = new GameContext(new MemoryPreferences(_log), new Scheduler(_clock, _log), _log, new HeadlessDevice(), settings);
        _http = new NetHttp(_ctx.Scheduler);
        // The game as built, not started: each test starts the requests it looks at.
        var game = GameRoot.Create(_ctx, 0, new GameServices { Http = _http });
        game.MASTER.URL = settings.ServerUrl;
        game.MASTER.PASW = settings.ServerPassword;
        _server = game.SERVER;
        _server.InternetProbeUrl = _wire.ProbeUrl;
        var p = _ctx.Prefs;
        // A non-zero id stands for an account that already exists, so requests carry USER_ID=57.
        // Several values below are picked for their encoding: a balance beyond 32 bits, a float
        // that prints with an exponent, and text with a comma, space, ampersand or accent.
        p.SetInt("ID_SERVER", 57);
        p.SetInt("ID_APP", 2);
        p.SetString("REMOTE_FECHA", "3/7/2024 5:04:09 PM");
        p.SetLong("BALANCE", 9000000000);
        p.SetInt("SPINES", 12);
        p.SetInt("LEVEL", 3);
        p.SetString("ONESIGNAL", "sub-1");
        p.SetString("IDIOMA", "ES");
        p.SetFloat("PUNTOS", 2.5f);
        p.SetInt("TIEMPO_DE_REFRESCO", 3);
        p.SetInt("RANKING_1", 1);
        p.SetFloat("RANKING_2", 25000000f);
        p.SetFloat("RANKING_3", 0.5f);
        p.SetInt("RANKING_4", -4);
        p.SetFloat("RAKE_WIN", 12.75f);
        p.SetFloat("RAKE_SPIN", 100);
        p.SetString("MAQ_FREQ", "1,2 3&4");
        p.SetInt("HUECO", 30);
        p.SetString("NAME_FACEBOOK", "Ana María");
        // The text NULL counts as having no Facebook id; the identity test relies on it to hold
        // its request back.
        p.SetString("ID_FACEBOOK", "NULL");
        p.SetString("EMAIL_FACEBOOK", "ana@example.org");
    }

    private void Frame()
    {
        // The wait comes before the clock moves, so a reply to the previous frame's request is in
        // before this tick. Without it, the number of frames an exchange takes would depend on the
        // machine.
        Assert.True(_http.WaitIdle(TimeSpan.FromSeconds(20)), "an exchange did not complete");
        _clock.Advance(1.0 / 60.0);
        _ctx.Scheduler.Tick();
    }

    private void Run(double seconds)
    {
        // The small margin in the loop below absorbs rounding from adding 1/60 many times, which
        // could otherwise run one frame too many.
        double end = _clock.Seconds + seconds;
        while (_clock.Seconds < end - 1e-9) Frame();
        // A request sent by the last tick may still be on its way; waiting here lets the recorder
        // have it before the test counts.
        _http.WaitIdle(TimeSpan.FromSeconds(20));
    }

    private void GoOnline()
    {
        // This sequence goes on checking after it has found the server, so the device stays online
        // for the rest of the test.
        _ctx.Scheduler.Start(_server.COMPROBANDO_CONEXION(0));
        double end = _clock.Seconds + 2;
        while (!_server.Online && _clock.Seconds < end) Frame();
        Assert.True(_server.Online);
    }

    /// <summary>
    /// Each row holds the sequence name, the PHP file it posts to and the exact body. The bodies
    /// show the encoding: a space becomes +, a slash %2F, and 25000000f prints as 2.5E+07, whose
    /// plus sign is sent as %2B. RAKE_BONUS=0 comes from a value the constructor never sets.
    /// </summary>
    public static TheoryData<string, string, string> Forms => new()
    {
        { "REMOTE_DATA", "REMOTE_DATA_2.php", $"PASW={Pw}&USER_ID=57&FECHA=3%2F7%2F2024+5%3A04%3A09+PM&ID_APP=2" },
        { "REFRESCO_DATOS", "REFRESCO_DATOS.php", $"PASW={Pw}&USER_ID=57&DINERO=9000000000&SPINES=12&NIVEL=3&ONESIGNAL=sub-1&MARKET=GPL&IDIOMA=ES" },
        { "REFRESCO_TORNEO", "REFRESCO_TORNEO.php", $"PASW={Pw}&USER_ID=57&PUNTOS=2.5&REFRESCO=3" },
        { "REFRESCO_RANKING", "REFRESCO_RANKING.php", $"PASW={Pw}&USER_ID=57&RANKING_1=1&RANKING_2=2.5E%2B07&RANKING_3=0.5&RANKING_4=-4" },
        { "RAKE", "RAKE_DEBUG.php", $"PASW={Pw}&USER_ID=57&RAKE_WIN=12.75&RAKE_SPIN=100&RAKE_BONUS=0&RAKE_FREQ=1%2C2+3%264&HUECO=30" },
        { "CREAR_CUENTA_NUEVA", "CREAR_CUENTA_NUEVA.php", $"PASW={Pw}&ID_APP=2" },
        { "COMPROBAR_CODE", "COMPROBAR_CODE.php", $"PASW={Pw}&USER_ID=57&CODE=SUMMER" },
        { "WINNER", "WINNER.php", $"PASW={Pw}&USER_ID=57&TIPO=2" },
        { "TIER", "TIER_LOG.php", $"PASW={Pw}&USER_ID=57&TIPO=TIENDA&TIER=3&MONEDAS=2.5E%2B07&NAME_CUPON=&ADD_CUPON=200" },
        { "TIER_ERROR", "TIER_LOG_DEBUG.php", $"PASW={Pw}&USER_ID=57&TIPO=ERROR_SALE&TIER=1&MONEDAS=2500&NAME_CUPON=WELCOME&ADD_CUPON=0.5" },
        { "BALIZA_SERVIDOR", "BALIZA.php", $"PASW={Pw}" },
    };

    /// <summary>
    /// Theory data carries only the name; the sequence itself must be created here, since it
    /// belongs to this test's own _server.
    /// </summary>
    private IEnumerable<Wait?> Sequence(string name) => name switch
    {
        "REMOTE_DATA" => _server.REMOTE_DATA(),
        "REFRESCO_DATOS" => _server.REFRESCO_DATOS(),
        "REFRESCO_TORNEO" => _server.REFRESCO_TORNEO(),
        "REFRESCO_RANKING" => _server.REFRESCO_RANKING(),
        "RAKE" => _server.RAKE(),
        "CREAR_CUENTA_NUEVA" => _server.CREAR_CUENTA_NUEVA(),
        "COMPROBAR_CODE" => _server.COMPROBAR_CODE("SUMMER"),
        "WINNER" => _server.WINNER(2),
        "TIER" => _server.TIER("TIENDA", 3, 25000000f, "", 200f),
        "TIER_ERROR" => _server.TIER_ERROR("ERROR_SALE", 1, 2500f, "WELCOME", 0.5f),
        "BALIZA_SERVIDOR" => _server.BALIZA_SERVIDOR(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_request_sends_its_fields_in_order_with_the_password_first(string sequence, string file, string body)
    {
        GoOnline();
        _ctx.Scheduler.Start(Sequence(sequence));
        Run(0.5);
        // Some sequences repeat, so only the first body is compared.
        Assert.Equal(body, _wire.Bodies(file).First());
    }

    [Fact]
    public void Values_are_read_when_the_request_goes_out_not_when_it_is_started()
    {
        // Started while offline, the sequence waits. The balance changes during the wait, so a
        // body built at the start would carry 9000000000 instead of 77.
        _ctx.Scheduler.Start(_server.REFRESCO_DATOS());
        Run(3);
        Assert.Empty(_wire.Bodies("REFRESCO_DATOS.php"));
        _ctx.Prefs.SetLong("BALANCE", 77);
        GoOnline();
        // A waiting request notices the connection within two seconds; 2.1 s allows for that and
        // is too short for a second report.
        Run(2.1);
        Assert.Contains("&DINERO=77&", _wire.Bodies("REFRESCO_DATOS.php").Single());
    }

    [Fact]
    public void The_facebook_identity_waits_for_a_facebook_id_however_long()
    {
        GoOnline();
        _ctx.Scheduler.Start(_server.REFRESCO_DATO_FULL());
        Run(30);
        Assert.Empty(_wire.Bodies("REFRESCO_DATOS_FULL.php"));
        _ctx.Prefs.SetString("ID_FACEBOOK", "1234");
        // The wait looks at the id about once a second, so 1.1 s is enough for the post to follow.
        Run(1.1);
        Assert.Equal($"PASW={Pw}&DINERO=9000000000&USER_ID=57&NAME_FACEBOOK=Ana+Mar%C3%ADa&ID_FACEBOOK=1234&EMAIL_FACEBOOK=ana%40example.org",
            Assert.Single(_wire.Bodies("REFRESCO_DATOS_FULL.php")));
    }

    [Fact]
    public void A_banned_start_sends_no_tournament_refresh_and_a_failed_exchange_keeps_the_rhythm()
    {
        _ctx.Prefs.SetBool("BANEO", true);
        // The reply can't be parsed, but BALIZA.php still answers TRUE, so the device stays online
        // and the loops have to survive the bad text.
        _reply = "not json at all";
        _server.INICIO();
        Run(12);
        Assert.Empty(_wire.Bodies("REFRESCO_TORNEO.php"));
        // A turn every 5 s fits two or three times into 12 s; a loop that ended on the bad reply
        // would show only one.
        Assert.InRange(_wire.Bodies("REFRESCO_DATOS.php").Count(), 2, 3);
        Assert.InRange(_wire.Bodies("RAKE_DEBUG.php").Count(), 2, 3);
        Assert.True(_log.Contains("RESPUESTA NO JSON REFRESCO_DATOS.php"));
    }

    [Fact]
    public void A_server_that_does_not_answer_TRUE_leaves_the_device_offline_and_reprobes_the_internet()
    {
        using var silent = new WireRecorder(path => path == "/probe.html" ? "<html></html>" : "");
        _server.InternetProbeUrl = silent.ProbeUrl;
        _server.MASTER = new CS_MASTER(_ctx, 0) { URL = silent.BaseUrl, PASW = Pw };
        // The state is 2 before a check has run as well, so it's the request counts below that
        // prove the checks took place.
        Assert.Equal(2, _server.HAY_CONEXION());
        _ctx.Scheduler.Start(_server.COMPROBANDO_CONEXION(0));
        Run(11);
        Assert.Equal(2, _server.HAY_CONEXION());
        Assert.Equal(3, silent.Requests.Count(r => r.Path == "/probe.html")); // at 0, 5 and 10 s
        Assert.Equal(3, silent.Bodies("BALIZA.php").Count());
    }

    [Fact]
    public void An_online_device_probes_only_the_server_every_15_seconds()
    {
        _ctx.Scheduler.Start(_server.COMPROBANDO_CONEXION(0));
        // 31 s covers server checks at 0, 15 and 30 s; the five-second offline rhythm would give
        // seven.
        Run(31);
        Assert.Equal(0, _server.HAY_CONEXION());
        Assert.Single(_wire.Requests, r => r.Path == "/probe.html");
        Assert.Equal(3, _wire.Bodies("BALIZA.php").Count()); // at 0, 15 and 30 s
    }

    [Fact]
    public void The_tournament_refresh_redraws_only_after_an_answer()
    {
        GoOnline();
        var torneo = (CS_TORNEO)_server.TORNEO;
        _reply = """{"TORNEO-INFO-NAME":"CUP"}""";
        _ctx.Scheduler.Start(_server.REFRESCO_TORNEO());
        // Half a second is shorter than the 3 s period, so exactly one turn is answered and one
        // redraw is expected.
        Run(0.5);
        Assert.Equal(("CUP", 1), (torneo.NAME, torneo.Redraws));
        _server.MASTER = new CS_MASTER(_ctx, 0) { URL = "http://127.0.0.1:1/app/tamrin4/", PASW = Pw }; // nothing listens there
        // Long enough for the next turn, and short of the next server check at 15 s, so the game
        // still believes it's online and really tries the dead address.
        Run(3);
        Assert.Equal(1, torneo.Redraws);
        Assert.True(_log.Contains("ERROR REFRESCO_TORNEO.php"));
    }

    public void Dispose()
    {
        // Open exchanges end first, then the client goes, and the recorder last, so no request
        // loses its server halfway.
        _http.WaitIdle(TimeSpan.FromSeconds(20));
        _http.Dispose();
        _wire.Dispose();
    }
}
