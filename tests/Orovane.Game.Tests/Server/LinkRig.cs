using Orovane.Game.Composition;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Popups;
using Orovane.Game.Server;
using Orovane.GameServer;
using Orovane.GameServer.Cli;
using Orovane.Platform.Local;

namespace Orovane.Game.Tests.Server;

/// <summary>Log lines with the virtual time at which they were written.</summary>
public sealed class TimedLog(IClock clock) : ILog
{
    private readonly List<(double At, string Line)> _lines = new();
    public LogLevel MinimumLevel => LogLevel.Info;
    public IReadOnlyList<(double At, string Line)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Write(LogLevel level, string line)
    {
        if (level < MinimumLevel) return;
        lock (_lines) _lines.Add((clock.Seconds, line));
    }
    public IEnumerable<double> Times(string line) => Lines.Where(l => l.Line == line).Select(l => l.At);
    public int Count(string line) => Lines.Count(l => l.Line == line);
}

/// <summary>
/// The game's start-up and server link on the virtual clock, talking over real HTTP to the real
/// game server on loopback (behind a relay, so the server can be stopped and started again).
/// Virtual time stands still while an exchange is in flight: each frame first waits (in real
/// time, bounded) until every started exchange has posted its completion back, so a run is the
/// same every time however fast the machine is.
/// </summary>
public sealed class LinkRig : IAsyncDisposable
{
    public const string Password = "Ab3dE6gH9jK2mN5pQ8sT1vW4yZ7bC0";
    private const double Frame = 1.0 / 60.0;
    private static readonly TimeSpan ExchangeLimit = TimeSpan.FromSeconds(20);

    private readonly string _dir;
    private EmbeddedGameServer? _server;

    private LinkRig(string dir, TcpRelay relay, bool settingsKnown, IPreferences? prefs)
    {
        _dir = dir;
        Relay = relay;
        Clock = new ManualClock();
        Log = new TimedLog(Clock);
        var settings = !settingsKnown ? new GameSettings() : new GameSettings
        {
            ServerUrl = $"http://127.0.0.1:{relay.Port}/app/tamrin4/",
            ServerPassword = Password,
            InternetProbeUrl = $"http://127.0.0.1:{relay.Port}/probe.html",
        };
        Ctx = new GameContext(prefs ?? new MemoryPreferences(Log), new Scheduler(Clock, Log), Log, new HeadlessDevice(), settings, new Random(7));
        Http = new NetHttp(Ctx.Scheduler, TimeSpan.FromSeconds(10));
        Push = new LocalPushService(Path.Combine(dir, "push"), Ctx.Scheduler, Log);
        Social = new LocalSocialService(Ctx.Prefs, Ctx.Scheduler, Log, Http, "orovane-test") { Mode = LocalSignInMode.Accept };
        Root = GameRoot.Create(Ctx, 0, new GameServices { Http = Http, Push = Push, Social = Social, Pictures = Pictures, ScreenCapture = Screen });
        var master = Root.MASTER;
        Social.ServerUrl = () => master.URL;
    }

    public TcpRelay Relay { get; }
    public ManualClock Clock { get; }
    public TimedLog Log { get; }
    public GameContext Ctx { get; }
    public IPreferences Prefs => Ctx.Prefs;
    public NetHttp Http { get; }
    public LocalPushService Push { get; }

    /// <summary>The local social network's SDK; its dialog answers by itself (<see cref="LocalSignInMode.Accept"/>) unless a test says otherwise.</summary>
    public LocalSocialService Social { get; }

    public MemoryPictureBank Pictures { get; } = new();

    /// <summary>Stands in for the window's frame: a small picture, as PNG.</summary>
    public FrameCapture Screen { get; } = new();

    public sealed class FrameCapture : IScreenCapture
    {
        public static readonly byte[] Png = Orovane.GameServer.Social.MemberPictures.Png(7, 64);

        public int Captures { get; private set; }

        public void CaptureAfterFrame(Action<byte[]?> done)
        {
            Captures++;
            done(Png);
        }
    }
    public GameRoot Root { get; }
    public CS_MASTER Master => Root.MASTER;
    public CS_CARTELES Carteles => Root.CARTELES;
    public CS_SERVER Server => Root.SERVER;
    public string Database => Path.Combine(_dir, "server.db");
    public double Now => Clock.Seconds;

    /// <param name="settingsKnown">False: the game starts with no server settings (a server hosted in the process comes up later).</param>
    /// <param name="prefs">The player's store (a returning player's); a fresh one when null.</param>
    public static async Task<LinkRig> CreateAsync(bool serverUp = true, bool settingsKnown = true, IPreferences? prefs = null, LinkRig? sameServer = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "orovane-link-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rig = new LinkRig(dir, new TcpRelay(), settingsKnown, prefs);
        if (sameServer is not null)
        {
            // A second game on the first one's server (its relay points there too).
            rig.Relay.Target = sameServer.Relay.Target;
            return rig;
        }
        if (serverUp) await rig.StartServerAsync();
        return rig;
    }

    /// <summary>The address of the relay in front of the server, as a hosting game would learn it once its server is up.</summary>
    public string RelayBaseUrl => $"http://127.0.0.1:{Relay.Port}/app/tamrin4/";
    public string RelayProbeUrl => $"http://127.0.0.1:{Relay.Port}/probe.html";

    public async Task StartServerAsync()
    {
        _server = await EmbeddedGameServer.StartAsync(Database, Password);
        Relay.Target = new Uri(_server.BaseUrl).Port;
    }

    public async Task StopServerAsync()
    {
        Relay.Target = 0;
        if (_server is not null) await _server.DisposeAsync();
        _server = null;
    }

    /// <summary>The game scene starts: the objects' start hooks and CS_MASTER's start-up, which starts the server link.</summary>
    public void StartGame() => Root.Start();

    /// <summary>The operator's command line against this server's store.</summary>
    public async Task<string> OperatorAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await GameServerCli.RunAsync([.. args, "--database", Database], output, error, null);
        Assert.True(code == 0, $"operator command {string.Join(' ', args)} failed ({code}): {error}");
        return output.ToString();
    }

    private void Step()
    {
        if (!Http.WaitIdle(ExchangeLimit)) throw new TimeoutException("an HTTP exchange did not complete in " + ExchangeLimit);
        Clock.Advance(Frame);
        Ctx.Scheduler.Tick();
    }

    public void Run(double seconds)
    {
        double end = Clock.Seconds + seconds;
        while (Clock.Seconds < end - 1e-9) Step();
        Http.WaitIdle(ExchangeLimit);
    }

    public bool RunUntil(Func<bool> condition, double limitSeconds)
    {
        double end = Clock.Seconds + limitSeconds;
        while (!condition())
        {
            if (Clock.Seconds >= end) return false;
            Step();
        }
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        Http.WaitIdle(ExchangeLimit);
        await StopServerAsync();
        Relay.Dispose();
        Http.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
