/*
 * Keeps the social network's members, login tokens, requests and photos in SQL tables. Callers see
 * member ids in their public form: Row turns them into row numbers on the way in, and Public turns
 * them back on the way out, while request and photo ids are the plain row numbers. Login and
 * sign-up both end in AddTokenAsync, and the token hash stored there is what MemberByTokenAsync
 * later looks a member up by. Each operation is one delegate given to the database's read or write
 * method, so the statements of a multi-step write stand or fall together.
 */
using System.Data.Common;
using System.Globalization;

namespace Orovane.GameServer.Storage;

/// <summary>
/// The social network in the portable SQL of the other stores. Rows are numbered by the database; a
/// member's public id is its row number above <see cref="MemberIdBase"/>, so every id has at least 15
/// digits, as the game expects of the network's ids.
/// </summary>
internal sealed class SqlSocialStore(SqlDatabase database) : ISocialStore
{
    public const long MemberIdBase = 100_000_000_000_000;

    /// <summary>
    /// Row 7 becomes 100000000000007, and Row gives 7 back. The base must not change once ids have
    /// been handed out, or they would point to other rows or to none.
    /// </summary>
    private static long Public(long row) => MemberIdBase + row;

    /// <summary>The row of a public member id; 0 (no row) for an id that is not one.</summary>
    private static long Row(long memberId) => memberId > MemberIdBase ? memberId - MemberIdBase : 0;

    public Task<bool> LoginAsync(long memberId, string keyHash, string name, string email, string tokenHash,
        DateTimeOffset now, DateTimeOffset expires, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            // An id that is not a public one becomes row 0, so the update below matches nothing
            // and the login fails like one with a wrong key.
            var row = Row(memberId);
            // The key check and the profile update are one statement: a count of 0 means an
            // unknown member or a different key hash, with name, e-mail and last login left as
            // they were and no token stored.
            if (await db.ExecAsync(
                    "UPDATE social_members SET name = @name, email = @mail, last_login = @now WHERE id = @id AND key_hash = @key",
                    ct, ("@name", name), ("@mail", email), ("@now", Sql.Unix(now)), ("@id", row), ("@key", keyHash)) == 0)
                return false;
            await AddTokenAsync(db, row, tokenHash, now, expires, ct);
            return true;
        }, ct);

    public Task<long> CreateMemberAsync(string appId, string name, string email, string keyHash, string tokenHash,
        DateTimeOffset now, DateTimeOffset expires, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            // RETURNING hands back the number the database gave the row, which the token needs as
            // its member_id. The same time goes into created_at and last_login.
            var row = Convert.ToInt64(await db.ScalarAsync(
                "INSERT INTO social_members (app_id, name, email, key_hash, created_at, last_login) " +
                "VALUES (@app, @name, @mail, @key, @now, @now) RETURNING id", ct,
                ("@app", appId), ("@name", name), ("@mail", email), ("@key", keyHash), ("@now", Sql.Unix(now))),
                CultureInfo.InvariantCulture);
            await AddTokenAsync(db, row, tokenHash, now, expires, ct);
            return Public(row);
        }, ct);

    /// <summary>Live tokens kept per member: a device logging in over and over keeps only its latest ones.</summary>
    public const int TokensPerMember = 20;

    /// <summary>
    /// Stores a token and drops the expired ones of every member and the member's oldest beyond
    /// <see cref="TokensPerMember"/>, so the table holds a bounded number of live tokens.
    /// </summary>
    private static async Task AddTokenAsync(Sql db, long row, string tokenHash, DateTimeOffset now, DateTimeOffset expires,
        CancellationToken ct)
    {
        // A token whose expiry equals now is deleted here, matching MemberByTokenAsync, which
        // accepts only a later expiry. The two comparisons must stay complementary.
        await db.ExecAsync("DELETE FROM social_tokens WHERE expires_at <= @now", ct, ("@now", Sql.Unix(now)));
        // Inserted before the trim below, so the new token counts towards the limit and, having
        // the highest id, is among those kept.
        await db.ExecAsync("INSERT INTO social_tokens (token_hash, member_id, expires_at) VALUES (@t, @m, @e)", ct,
            ("@t", tokenHash), ("@m", row), ("@e", Sql.Unix(expires)));
        // A higher id means a newer token. With 20 live ones already stored, the insert makes 21
        // and this removes the one with the lowest id.
        await db.ExecAsync(
            "DELETE FROM social_tokens WHERE member_id = @m AND id NOT IN " +
            "(SELECT id FROM social_tokens WHERE member_id = @m ORDER BY id DESC LIMIT @keep)", ct,
            ("@m", row), ("@keep", (long)TokensPerMember));
    }

    /// <summary>
    /// MapMember reads these columns by position, so the order here and the indexes there must
    /// change together. The queries must name social_members m. Counting photos in a subquery gives
    /// 0 for a member without any and needs no grouping.
    /// </summary>
    private const string MemberColumns =
        "m.id, m.name, m.email, m.created_at, m.last_login, (SELECT COUNT(*) FROM social_photos p WHERE p.member_id = m.id)";

    private static SocialMember MapMember(DbDataReader r) => new(Public(Sql.Long(r, 0)), Sql.Text(r, 1), Sql.Text(r, 2),
        Sql.FromUnix(Sql.Long(r, 3)), Sql.FromUnix(Sql.Long(r, 4)), (int)Sql.Long(r, 5));

    /// <summary>
    /// An unknown token and an expired one both give null, since either leaves the query without a
    /// row.
    /// </summary>
    public Task<SocialMember?> MemberByTokenAsync(string tokenHash, DateTimeOffset now, CancellationToken ct = default) =>
        database.ReadAsync(async db => (await db.QueryAsync(
            $"SELECT {MemberColumns} FROM social_tokens t JOIN social_members m ON m.id = t.member_id " +
            "WHERE t.token_hash = @t AND t.expires_at > @now", MapMember, ct,
            ("@t", tokenHash), ("@now", Sql.Unix(now)))).FirstOrDefault(), ct);

    public Task<SocialMember?> GetMemberAsync(long memberId, CancellationToken ct = default) =>
        database.ReadAsync(async db => (await db.QueryAsync(
            $"SELECT {MemberColumns} FROM social_members m WHERE m.id = @id", MapMember, ct,
            ("@id", Row(memberId)))).FirstOrDefault(), ct);

    /// <summary>
    /// Most recent login first, the higher id first on a tie. An exceptMemberId that is not a
    /// public id becomes row 0 and so excludes nobody.
    /// </summary>
    public Task<IReadOnlyList<SocialMember>> ListMembersAsync(long exceptMemberId, int limit, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<SocialMember>>(async db => await db.QueryAsync(
            $"SELECT {MemberColumns} FROM social_members m WHERE m.id <> @id ORDER BY m.last_login DESC, m.id DESC LIMIT @limit",
            MapMember, ct, ("@id", Row(exceptMemberId)), ("@limit", (long)limit)), ct);

    /// <summary>
    /// All or nothing: returns the new request ids in the order of the recipients, or null with
    /// nothing written when the list is empty, repeats a member, includes the sender or holds an id
    /// without a member.
    /// </summary>
    public Task<IReadOnlyList<long>?> SendRequestsAsync(long from, IReadOnlyList<long> recipients, string message, DateTimeOffset now,
        CancellationToken ct = default) =>
        database.WriteAsync<IReadOnlyList<long>?>(async db =>
        {
            var sender = Row(from);
            var rows = recipients.Select(Row).ToList();
            if (rows.Count == 0 || rows.Contains(0) || rows.Contains(sender) || rows.Distinct().Count() != rows.Count)
                return null;
            var names = string.Join(", ", rows.Select((_, i) => "@r" + i.ToString(CultureInfo.InvariantCulture)));
            var parameters = rows.Select((r, i) => ("@r" + i.ToString(CultureInfo.InvariantCulture), (object?)r)).ToArray();
            var found = Convert.ToInt64(await db.ScalarAsync(
                $"SELECT COUNT(*) FROM social_members WHERE id IN ({names})", ct, parameters), CultureInfo.InvariantCulture);
            // COUNT sees each existing member once, so with the duplicates ruled out above, a
            // lower number means some recipient does not exist. This has to come before the first
            // insert.
            if (found != rows.Count) return null;
            var ids = new List<long>(rows.Count);
            foreach (var row in rows)
                ids.Add(Convert.ToInt64(await db.ScalarAsync(
                    "INSERT INTO social_requests (from_member, to_member, message, created_at, deleted) " +
                    "VALUES (@f, @t, @m, @now, 0) RETURNING id", ct,
                    ("@f", sender), ("@t", row), ("@m", message), ("@now", Sql.Unix(now))), CultureInfo.InvariantCulture));
            return ids;
        }, ct);

    /// <summary>
    /// Oldest request first, so a limit cuts off the newest ones.
    /// </summary>
    public Task<IReadOnlyList<SocialRequest>> RequestsToAsync(long memberId, int limit, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<SocialRequest>>(async db => await db.QueryAsync(
            "SELECT r.id, r.from_member, f.name, r.to_member, t.name, r.message, r.created_at FROM social_requests r " +
            "JOIN social_members f ON f.id = r.from_member JOIN social_members t ON t.id = r.to_member " +
            "WHERE r.to_member = @m AND r.deleted = 0 ORDER BY r.id LIMIT @limit",
            r => new SocialRequest(Sql.Long(r, 0), Public(Sql.Long(r, 1)), Sql.Text(r, 2), Public(Sql.Long(r, 3)),
                Sql.Text(r, 4), Sql.Text(r, 5), Sql.FromUnix(Sql.Long(r, 6))), ct,
            ("@m", Row(memberId)), ("@limit", (long)limit)), ct);

    public Task<DeleteRequestResult> DeleteRequestAsync(long requestId, long memberId, CancellationToken ct = default) =>
        database.WriteAsync(async db =>
        {
            // One conditional statement decides, so two deletes at once delete it once.
            if (await db.ExecAsync("UPDATE social_requests SET deleted = 1 WHERE id = @id AND to_member = @m AND deleted = 0",
                    ct, ("@id", requestId), ("@m", Row(memberId))) == 1)
                return DeleteRequestResult.Deleted;
            // Reached only when the update changed nothing. A request still live then belongs to
            // another recipient; no row means it never existed or is already deleted, so a
            // recipient's second delete gets Unknown.
            var owner = await db.ScalarAsync("SELECT to_member FROM social_requests WHERE id = @id AND deleted = 0", ct,
                ("@id", requestId));
            return owner is null ? DeleteRequestResult.Unknown : DeleteRequestResult.NotRecipient;
        }, ct);

    public Task<long> AddPhotoAsync(long memberId, string message, byte[] png, DateTimeOffset now, CancellationToken ct = default) =>
        database.WriteAsync(async db => Convert.ToInt64(await db.ScalarAsync(
            "INSERT INTO social_photos (member_id, message, bytes, created_at) VALUES (@m, @msg, @b, @now) RETURNING id", ct,
            ("@m", Row(memberId)), ("@msg", message), ("@b", png), ("@now", Sql.Unix(now))), CultureInfo.InvariantCulture), ct);

    public Task<IReadOnlyList<SocialPhoto>> ListPhotosAsync(long? memberId, int limit, CancellationToken ct = default) =>
        database.ReadAsync<IReadOnlyList<SocialPhoto>>(async db => await db.QueryAsync(
            "SELECT p.id, p.member_id, m.name, p.message, LENGTH(p.bytes), p.created_at FROM social_photos p " +
            "JOIN social_members m ON m.id = p.member_id WHERE (@all = 1 OR p.member_id = @m) ORDER BY p.id DESC LIMIT @limit",
            r => new SocialPhoto(Sql.Long(r, 0), Public(Sql.Long(r, 1)), Sql.Text(r, 2), Sql.Text(r, 3), Sql.Long(r, 4),
                Sql.FromUnix(Sql.Long(r, 5))), ct,
            ("@all", memberId is null ? 1L : 0L), ("@m", memberId is { } id ? Row(id) : 0L), ("@limit", (long)limit)), ct);

    /// <summary>
    /// The cast with "as" turns a missing row into null instead of an exception.
    /// </summary>
    public Task<byte[]?> PhotoBytesAsync(long photoId, CancellationToken ct = default) =>
        database.ReadAsync(async db => await db.ScalarAsync("SELECT bytes FROM social_photos WHERE id = @id", ct,
            ("@id", photoId)) as byte[], ct);
}
