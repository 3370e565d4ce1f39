namespace Orovane.GameServer.Storage;

/// <summary>The operator's per-theme settings and the version (date) of each theme's set.</summary>
public interface IRemoteConfigStore
{
    Task<RemoteData> GetRemoteAsync(int appId, CancellationToken ct = default);
    Task SetRemoteAsync(RemoteValue value, string version, CancellationToken ct = default);
    Task<IReadOnlyList<(int AppId, string Version)>> RemoteVersionsAsync(CancellationToken ct = default);
}
