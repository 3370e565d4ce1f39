/*
 * Keeps remote configuration values for each app, plus one version string per app that stands for
 * the whole set. SetRemoteAsync writes a value and the new version in one transaction, so a
 * changed value does not appear under the old version.
 */
namespace Orovane.GameServer.Storage;

internal sealed class SqlRemoteConfigStore(SqlDatabase database) : IRemoteConfigStore
{
    public Task<RemoteData> GetRemoteAsync(int appId, CancellationToken ct = default) =>
        database.ReadAsync(async db =>
        {
            // An app without a version row gets an empty version, and one without values an empty
            // list; neither is an error.
            var version = (string?)await db.ScalarAsync("SELECT version FROM remote_versions WHERE app_id = @a", ct,
                ("@a", (long)appId)) ?? "";
            var values = await db.QueryAsync(
                "SELECT app_id, type, name, value FROM remote_values WHERE app_id = @a ORDER BY name",
                r => new RemoteValue((int)Sql.Long(r, 0), Sql.Text(r, 1), Sql.Text(r, 2), Sql.Text(r, 3)), ct,
                ("@a", (long)appId));
            return new RemoteData(version, values);
        }, ct);

    public Task SetRemoteAsync(RemoteValue v, string version, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            // The key is app and name, so setting a name again replaces both its type and its
            // value.
            await db.ExecAsync(
                "INSERT INTO remote_values (app_id, name, type, value) VALUES (@a, @n, @t, @v) " +
                "ON CONFLICT (app_id, name) DO UPDATE SET type = excluded.type, value = excluded.value", ct,
                ("@a", (long)v.AppId), ("@n", v.Key), ("@t", v.Type), ("@v", v.Value));
            await db.ExecAsync(
                "INSERT INTO remote_versions (app_id, version) VALUES (@a, @ver) " +
                "ON CONFLICT (app_id) DO UPDATE SET version = excluded.version", ct,
                ("@a", (long)v.AppId), ("@ver", version));
            // WriteAsync expects a result from the delegate; this one carries no meaning.
            return 0;
        }, ct);

    public Task<IReadOnlyList<(int AppId, string Version)>> RemoteVersionsAsync(CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<(int, string)>>(async db => await db.QueryAsync(
            "SELECT app_id, version FROM remote_versions ORDER BY app_id",
            r => ((int)Sql.Long(r, 0), Sql.Text(r, 1)), ct), ct);
}
