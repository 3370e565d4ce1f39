using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Orovane.Game.Platform;
using Orovane.Game.Platform.Timing;
using Orovane.GameServer;
using GameLogLevel = Orovane.Game.Platform.LogLevel;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Orovane.Desktop.App;

/// <summary>
/// The game server hosted inside the game's process. It starts on the thread pool, so the game never
/// waits for it (it plays offline meanwhile); once it listens, <c>ready</c> runs on the main thread
/// through the scheduler. Disposing stops it (after a start still under way has ended).
/// </summary>
public sealed class LocalGameServer : IDisposable
{
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(15);

    private readonly ILog _log;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<EmbeddedGameServer?> _start;
    private bool _disposed;

    private LocalGameServer(string databasePath, string password, Scheduler scheduler, ILog log, Action<EmbeddedGameServer> ready)
    {
        _log = log;
        _log.Info($"GAME SERVER STARTING on 127.0.0.1, database {databasePath}");
        var watch = Stopwatch.StartNew();
        _start = Task.Run(async () =>
        {
            try
            {
                var server = await EmbeddedGameServer.StartAsync(databasePath, password, b => b.AddProvider(new ForwardingProvider(log)),
                        EmbeddedGameServer.ShortTournamentsWithRivals, _cancel.Token)
                    .ConfigureAwait(false);
                double seconds = watch.Elapsed.TotalSeconds;
                scheduler.Post(() =>
                {
                    if (_disposed) return;
                    _log.Info(string.Create(CultureInfo.InvariantCulture, $"GAME SERVER READY at {server.BaseUrl} after {seconds:0.00} s"));
                    ready(server);
                });
                return server;
            }
            catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
            {
                return null;
            }
            catch (Exception ex) // the game plays on offline: a local server that cannot start is not the player's problem
            {
                _log.Error($"GAME SERVER DID NOT START ({ex.GetType().Name}: {ex.Message}); the game plays offline");
                return null;
            }
        });
    }

    /// <summary>Starts the server off the main thread; <paramref name="ready"/> runs on the main thread once it listens.</summary>
    public static LocalGameServer Start(string databasePath, string password, Scheduler scheduler, ILog log, Action<EmbeddedGameServer> ready) =>
        new(databasePath, password, scheduler, log, ready);

    /// <summary>The start under way (null result when it failed or was cancelled); tests wait on it.</summary>
    public Task<EmbeddedGameServer?> Started => _start;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel.Cancel();
        try
        {
            if (!_start.Wait(StopLimit))
            {
                _log.Warn("GAME SERVER STILL STARTING at exit; left to the process's end");
                return;
            }
            var server = _start.Result;
            if (server is null) return;
            if (server.DisposeAsync().AsTask().Wait(StopLimit)) _log.Info("GAME SERVER STOPPED");
            else _log.Warn("GAME SERVER DID NOT STOP in time; left to the process's end");
        }
        catch (AggregateException ex)
        {
            _log.Warn($"GAME SERVER STOP: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    /// <summary>The server's own warnings and errors, in the game's log.</summary>
    private sealed class ForwardingProvider(ILog log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Forwarder(log, categoryName);
        public void Dispose() { }
    }

    private sealed class Forwarder(ILog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(MsLogLevel level) => level >= MsLogLevel.Warning && level != MsLogLevel.None;

        public void Log<TState>(MsLogLevel level, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(level)) return;
            string text = formatter(state, exception);
            if (exception is not null) text += $" ({exception.GetType().Name}: {exception.Message})";
            int dot = category.LastIndexOf('.');
            log.Write(level >= MsLogLevel.Error ? GameLogLevel.Error : GameLogLevel.Warning,
                $"GAME SERVER {(dot >= 0 ? category[(dot + 1)..] : category)}: {text}");
        }
    }
}
