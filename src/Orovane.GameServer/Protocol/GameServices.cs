using System.Security.Cryptography;
using System.Text;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tournaments;

namespace Orovane.GameServer.Protocol;

/// <summary>What every handler needs: the stores, the tournament cycle, the clock, the settings, a log.</summary>
internal sealed class GameServices
{
    private readonly byte[] _passwordHash;

    public GameServices(IPlayerStore players, IRemoteConfigStore remote, IPromoCodeStore codes, ILogStore logs,
        TournamentService tournaments, AccountCreationLimit newAccounts, TimeProvider time, GameServerOptions options,
        ILogger<GameServices> log)
    {
        if (string.IsNullOrEmpty(options.Password))
            throw new InvalidOperationException("the setting GameServer:Password is not set");
        Players = players;
        Remote = remote;
        Codes = codes;
        Logs = logs;
        Tournaments = tournaments;
        NewAccounts = newAccounts;
        Time = time;
        Options = options;
        Log = log;
        Refusals = new RefusalLog(time, log);
        _passwordHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.Password));
    }

    public IPlayerStore Players { get; }
    public IRemoteConfigStore Remote { get; }
    public IPromoCodeStore Codes { get; }
    public ILogStore Logs { get; }
    public TournamentService Tournaments { get; }

    /// <summary>How many accounts a client address may still create.</summary>
    public AccountCreationLimit NewAccounts { get; }
    public TimeProvider Time { get; }
    public GameServerOptions Options { get; }
    public ILogger Log { get; }

    /// <summary>Refused requests and connections of this server, counted so that a flood cannot flood the log.</summary>
    public RefusalLog Refusals { get; }
    public DateTimeOffset Now => Time.GetUtcNow();

    /// <summary>Compares digests so neither the content nor the length of the password leaks through timing.</summary>
    public bool PasswordMatches(string candidate) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), _passwordHash);
}
