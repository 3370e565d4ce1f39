/*
 * Drives the social network's HTTP interface as game devices would: logging in, reading the
 * member, listing friends, sending requests, posting photos and fetching pictures. Each test
 * starts its own server and talks to it through a GraphClient; a login returns the token, id and
 * key that later calls pass on. Replies are checked by HTTP status together with the error code in
 * the body, and stored rows are counted directly in the database to show that a refusal left
 * nothing behind. Expiry, order and rate limits depend on the server's clock, which the tests move
 * by hand through s.Time.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>The server's social network under /graph/, over real HTTP on loopback, on both databases.</summary>
public class SocialNetworkTests
{
    /// <summary>
    /// Tests fed from here run once on each database; the others start on SQLite alone.
    /// </summary>
    public static TheoryData<Backend> Backends => [Backend.Sqlite, Backend.Postgres];

    /// <summary>
    /// Sixty days: 60 × 86,400 seconds. Both the expires_in reply and the expiry test rest on it.
    /// </summary>
    private const int TokenSeconds = 5_184_000;

    /// <summary>
    /// The table name goes into the SQL text as it is, so pass only fixed names. Convert accepts
    /// whichever integer type the database driver returns.
    /// </summary>
    private static async Task<long> Count(ServerHarness s, string table) =>
        Convert.ToInt64(await s.Db.ScalarAsync($"SELECT COUNT(*) FROM {table}"));

    /// <summary>A reply as JSON text with its letters unescaped, to compare with the expected text.</summary>
    private static string Text(JsonNode node) => node.ToJsonString(new System.Text.Json.JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    /// <summary>
    /// Lowercase hex of the hash of the UTF-8 bytes. It must match the stored form exactly, since
    /// the queries compare it as text.
    /// </summary>
    private static string Sha256(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Follows one device through its logins: the first makes a member, id and key together bring
    /// it back, anything less makes another. The steps build on each other, because the token count
    /// at the end depends on how many logins came before.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_returning_device_keeps_its_member_with_its_key_and_any_other_key_makes_a_new_member(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        using var g = new GraphClient(s);

        // The spaces around the name are there to be trimmed; the me reply further down must say
        // "Ana Gil".
        var reply = await g.LoginRawAsync(("app_id", "orovane"), ("name", "  Ana Gil "), ("email", "ana@example.org"));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var json = reply.Json.AsObject();
        // Compared as a sequence, so the order of the reply's properties counts too.
        Assert.Equal(["access_token", "user_id", "member_key", "granted_permissions", "expires_in"], json.Select(p => p.Key));
        Assert.Equal(["public_profile", "email"], json["granted_permissions"]!.AsArray().Select(p => (string)p!));
        Assert.Equal(TokenSeconds, (int)json["expires_in"]!);
        var first = new GraphClient.Login((string)json["access_token"]!, (string)json["user_id"]!, (string)json["member_key"]!);
        // The id travels as a string of at least 15 digits, yet must fit a signed 64-bit integer.
        Assert.True(first.Id.Length >= 15 && first.Id.All(char.IsAsciiDigit) && long.TryParse(first.Id, out _), first.Id);
        foreach (var secret in new[] { first.Token, first.Key })
        {
            // Letters, digits, '-' and '_' need no escaping in a URL, and other tests put tokens
            // straight into query strings.
            Assert.True(secret.Length >= 43 && secret.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'), secret);
        }
        Assert.Equal("Ana Gil", (string?)(await g.GetAsync("me", first.Token)).Json["name"]);

        // The same device: same member, its new name, the e-mail cleared, a new token; the old one still works.
        var again = await g.LoginAsync("Ana María Gil", "", first.Id, first.Key);
        Assert.Equal(first.Id, again.Id);
        Assert.Equal(first.Key, again.Key);
        Assert.NotEqual(first.Token, again.Token);
        var me = Text((await g.GetAsync("me?fields=id,name,email", again.Token)).Json);
        // The e-mail was asked for but is missing from the reply: logging in with an empty one
        // removed the stored address.
        Assert.Equal($$"""{"id":"{{first.Id}}","name":"Ana María Gil"}""", me);
        Assert.Equal(HttpStatusCode.OK, (await g.GetAsync("me", first.Token)).Status);

        // A wrong key, a key alone, an id that is not one: each a new member.
        var others = new[]
        {
            await g.LoginAsync("Bo", "", first.Id, first.Key + "x"),
            await g.LoginAsync("Bo", "", null, first.Key),
            await g.LoginAsync("Bo", "", "me", first.Key),
        };
        // Three new ids and the first one make four; a match on the key or the id alone would give
        // fewer.
        Assert.Equal(4, others.Select(o => o.Id).Append(first.Id).Distinct().Count());
        Assert.All(others, o => Assert.NotEqual(first.Key, o.Key));
        // Also four rows, so the returning login updated its member and did not add one.
        Assert.Equal(4, await Count(s, "social_members"));

        // Only hashes are kept.
        Assert.Equal(0, Convert.ToInt64(await s.Db.ScalarAsync(
            $"SELECT COUNT(*) FROM social_tokens WHERE token_hash = '{first.Token}'")));
        Assert.Equal(1, Convert.ToInt64(await s.Db.ScalarAsync(
            $"SELECT COUNT(*) FROM social_tokens WHERE token_hash = '{Sha256(again.Token)}'")));
        // Still the hash of the first key, though the device has logged in twice by now.
        Assert.Equal(1, Convert.ToInt64(await s.Db.ScalarAsync(
            $"SELECT COUNT(*) FROM social_members WHERE key_hash = '{Sha256(first.Key)}'")));

        // A device that logs in over and over keeps its latest 20 tokens: the first one ends.
        GraphClient.Login latest = again;
        // first is this member's token 1 and again is token 2; 19 more make 21, so token 1 drops
        // out and token 2 is the oldest one kept. The logins with a wrong key do not count, as
        // they went to other members.
        for (var i = 0; i < 19; i++) latest = await g.LoginAsync("Ana", "", first.Id, first.Key);
        Assert.Equal(190, (await g.GetAsync("me", first.Token)).ErrorCode);
        Assert.Equal(HttpStatusCode.OK, (await g.GetAsync("me", again.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await g.GetAsync("me", latest.Token)).Status);
    }

    /// <summary>
    /// A label for the failure message, then field names and values in turn, flat so that a field
    /// can be missing or appear twice. The lengths sit just past what the next test accepts: a name
    /// of 101 characters against 100, and an e-mail of 243 + 12 = 255 against 254.
    /// </summary>
    public static TheoryData<string, string[]> BadLogins => new()
    {
        { "no app_id", ["name", "Ana"] },
        { "empty app_id", ["app_id", "", "name", "Ana"] },
        { "long app_id", ["app_id", new string('a', 65), "name", "Ana"] },
        { "no name", ["app_id", "x"] },
        { "blank name", ["app_id", "x", "name", "   "] },
        { "long name", ["app_id", "x", "name", new string('n', 101)] },
        { "control in name", ["app_id", "x", "name", "Ana\u0007"] },
        { "newline in name", ["app_id", "x", "name", "Ana\nGil"] },
        { "no at", ["app_id", "x", "name", "Ana", "email", "ana.example.org"] },
        { "two ats", ["app_id", "x", "name", "Ana", "email", "ana@gil@example.org"] },
        { "no local part", ["app_id", "x", "name", "Ana", "email", "@example.org"] },
        { "domain without dot", ["app_id", "x", "name", "Ana", "email", "ana@localhost"] },
        { "domain ends in dot", ["app_id", "x", "name", "Ana", "email", "ana@example."] },
        { "space in email", ["app_id", "x", "name", "Ana", "email", "a na@example.org"] },
        { "long email", ["app_id", "x", "name", "Ana", "email", new string('a', 243) + "@example.org"] },
        { "name twice", ["app_id", "x", "name", "Ana", "name", "Bo"] },
    };

    [Theory, MemberData(nameof(BadLogins))]
    public async Task A_login_with_a_bad_field_is_refused_with_code_100_and_stores_nothing(string why, string[] pairs)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        using var g = new GraphClient(s);
        // Turns the flat list back into pairs: four strings give (0, 1) and (2, 3). The array must
        // therefore have an even length.
        var reply = await g.LoginRawAsync([.. Enumerable.Range(0, pairs.Length / 2).Select(i => (pairs[2 * i], pairs[2 * i + 1]))]);
        Assert.True(reply.Status == HttpStatusCode.BadRequest, $"{why}: {(int)reply.Status} {reply.Body}");
        Assert.Equal(100, reply.ErrorCode);
        Assert.Equal(0, await Count(s, "social_members"));
    }

    /// <summary>
    /// The accepting side of the length limits, then three bodies the login must refuse: JSON, an
    /// oversized form and an oversized multipart form.
    /// </summary>
    [Fact]
    public async Task The_longest_fields_are_accepted_and_bodies_that_are_no_form_or_too_large_are_refused()
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        using var g = new GraphClient(s);
        var longest = await g.LoginAsync(new string('n', 100), new string('a', 242) + "@example.org");
        var me = (await g.GetAsync("me?fields=name,email", longest.Token)).Json;
        Assert.Equal(100, ((string)me["name"]!).Length);
        Assert.Equal(254, ((string)me["email"]!).Length);

        var json = await g.SendAsync(HttpMethod.Post, "oauth/login", null,
            new StringContent("""{"app_id":"x","name":"Ana"}""", Encoding.UTF8, "application/json"));
        // The JSON holds both required fields, so it is refused for its content type and not for
        // missing data.
        Assert.Equal((HttpStatusCode.BadRequest, 100), (json.Status, json.ErrorCode));
        // Bodies over the limit wait for the server's go-ahead, which they never get: their heads are answered at once.
        var huge = await g.SendAsync(HttpMethod.Post, "oauth/login", null, new FormUrlEncodedContent(
            [new("app_id", "x"), new("name", "Ana"), new("pad", new string('p', 40_000))]), expectContinue: true);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, 100), (huge.Status, huge.ErrorCode));
        var multipart = new MultipartFormDataContent { { new StringContent("x"), "app_id" }, { new StringContent(new string('p', 40_000)), "name" } };
        var hugePart = await g.SendAsync(HttpMethod.Post, "oauth/login", null, multipart, expectContinue: true);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, hugePart.Status);
        // Only the login with the longest fields left a member.
        Assert.Equal(1, await Count(s, "social_members"));
    }

    /// <summary>
    /// Name, e-mail, the fields asked for and the expected reply, where {id} stands for the
    /// member's id. Without a fields list the reply is id and name. Otherwise fields come in the
    /// order asked, spaces around them are ignored, a repeated one appears once, and those without
    /// a value are left out: "Bo" has no last_name. A full name is split at its first space, so
    /// "Ana María Gil" gives "Ana" and "María Gil".
    /// </summary>
    public static TheoryData<string, string, string, string> MeFields => new()
    {
        { "Ana María Gil", "ana@example.org", "", """{"id":"{id}","name":"Ana María Gil"}""" },
        {
            "Ana María Gil", "ana@example.org", "id,name,first_name,last_name,email,gender,locale,timezone,verified,picture",
            """{"id":"{id}","name":"Ana María Gil","first_name":"Ana","last_name":"María Gil","email":"ana@example.org","locale":"en_US","timezone":0,"verified":true}"""
        },
        { "Bo", "", "email,last_name,first_name, id ,id", """{"first_name":"Bo","id":"{id}"}""" },
        { "Bo", "", "gender,nothing", "{}" },
    };

    /// <summary>
    /// The replies are compared as text, so a change in property order fails here as well as a
    /// wrong value.
    /// </summary>
    [SkippableTheory, MemberData(nameof(MeFields))]
    public async Task Me_answers_the_known_fields_asked_for_and_leaves_out_what_the_member_has_not(string name, string email,
        string fields, string expected)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        using var g = new GraphClient(s);
        var login = await g.LoginAsync(name, email);
        // An empty list means no fields parameter at all. Escaping carries the commas and spaces
        // of the list through the URL.
        var reply = await g.GetAsync(fields.Length == 0 ? "me" : "me?fields=" + Uri.EscapeDataString(fields), login.Token);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.StartsWith("application/json", reply.Response.Content.Headers.ContentType!.ToString());
        Assert.Equal(expected.Replace("{id}", login.Id, StringComparison.Ordinal), Text(reply.Json));
    }

    /// <summary>
    /// Covers both places a token can be given, then its last valid second and the first one after
    /// it.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_token_is_needed_given_as_header_or_query_and_ends_after_sixty_days(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        using var g = new GraphClient(s);
        var login = await g.LoginAsync("Ana");

        Assert.Equal(190, (await g.GetAsync("me")).ErrorCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await g.GetAsync("me")).Status);
        Assert.Equal(190, (await g.GetAsync("me", "not-a-token")).ErrorCode);
        // One character added to a valid token makes it unknown; a prefix match is not enough.
        Assert.Equal(190, (await g.GetAsync("me?access_token=" + login.Token + "x")).ErrorCode);
        Assert.Equal(login.Id, (string?)(await g.GetAsync("me?access_token=" + login.Token)).Json["id"]);
        Assert.Equal(login.Id, (string?)(await g.GetAsync("me", login.Token)).Json["id"]);

        // At 5,183,999 seconds the token still works, at 5,184,000 it is refused. The call in
        // between also shows that using a token does not extend its life.
        s.Time.Advance(TimeSpan.FromSeconds(TokenSeconds - 1));
        Assert.Equal(HttpStatusCode.OK, (await g.GetAsync("me/friends", login.Token)).Status);
        s.Time.Advance(TimeSpan.FromSeconds(1));
        // Expiry has to hold on each of these routes, the picture included.
        foreach (var path in new[] { "me", "me/friends", "me/apprequests", "me/picture" })
        {
            var expired = await g.GetAsync(path, login.Token);
            Assert.Equal((HttpStatusCode.Unauthorized, 190), (expired.Status, expired.ErrorCode));
        }
        // The device logs in again with its key and is the same member.
        Assert.Equal(login.Id, (await g.LoginAsync("Ana", "", login.Id, login.Key)).Id);
    }

    /// <summary>
    /// The clock moves a minute between logins so that no two share a time and the order is
    /// certain.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task Friends_are_the_other_members_most_recently_logged_in_first(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana");
        s.Time.Advance(TimeSpan.FromMinutes(1));
        var b = await g.LoginAsync("Bo");
        s.Time.Advance(TimeSpan.FromMinutes(1));
        var c = await g.LoginAsync("Cy");
        s.Time.Advance(TimeSpan.FromMinutes(1));
        // Coming back last puts Bo ahead of Cy, and the new name must show in the friends list.
        await g.LoginAsync("Bo Li", "", b.Id, b.Key);

        var friends = (await g.GetAsync("me/friends", a.Token)).Json;
        // Ana herself is neither listed nor counted. Three dollar signs let the closing }} stand
        // as plain text in the raw string.
        Assert.Equal($$$"""{"data":[{"id":"{{{b.Id}}}","name":"Bo Li"},{"id":"{{{c.Id}}}","name":"Cy"}],"summary":{"total_count":2}}""",
            friends.ToJsonString());
        var ofC = (await g.GetAsync("me/friends", c.Token)).Json["data"]!.AsArray().Select(f => (string)f!["id"]!);
        Assert.Equal([b.Id, a.Id], ofC);
    }

    /// <summary>
    /// One request to two recipients, followed through listing and deletion. The later checks rely
    /// on the deletions before them.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_request_goes_to_its_recipient_who_alone_may_delete_it_once(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana Gil");
        var b = await g.LoginAsync("Bo");
        var c = await g.LoginAsync("Cy");

        // Bo is named twice and once with a space after the comma; the reply must list each
        // recipient once, in the order first named.
        var sent = await g.PostFormAsync("me/apprequests", a.Token, ("message", "Come and spin!"), ("to", $"{b.Id}, {c.Id},{b.Id}"));
        Assert.Equal(HttpStatusCode.OK, sent.Status);
        Assert.Equal([b.Id, c.Id], sent.Json["to"]!.AsArray().Select(t => (string)t!));
        var requestId = (string)sent.Json["request"]!;
        Assert.True(requestId.All(char.IsAsciiDigit), requestId);
        // Gives the second request a later time, so the list can be checked as oldest first.
        s.Time.Advance(TimeSpan.FromSeconds(5));
        await g.PostFormAsync("me/apprequests", c.Token, ("message", "Me too"), ("to", b.Id));

        var listed = (await g.GetAsync("me/apprequests", b.Token)).Json["data"]!.AsArray();
        Assert.Equal(2, listed.Count);
        // created_time is the clock's starting time, because the clock only moved after this
        // request was sent.
        Assert.Equal($$"""{"id":"{{requestId}}","message":"Come and spin!","from":{"name":"Ana Gil","id":"{{a.Id}}"},"to":{"name":"Bo","id":"{{b.Id}}"},"created_time":"2026-03-07T17:04:09Z"}""",
            listed[0]!.ToJsonString());
        Assert.Equal(c.Id, (string?)listed[1]!["from"]!["id"]);
        // The sender does not see a request she sent in her own list.
        Assert.Empty((await g.GetAsync("me/apprequests", a.Token)).Json["data"]!.AsArray());

        // Being the sender gives no right to delete: the answer is 403 with error code 200, and
        // the request stays for Bo.
        var byA = await g.SendAsync(HttpMethod.Delete, requestId + "?access_token=" + a.Token);
        Assert.Equal((HttpStatusCode.Forbidden, 200), (byA.Status, byA.ErrorCode));
        var byB = await g.SendAsync(HttpMethod.Delete, requestId + "?access_token=" + b.Token);
        Assert.Equal("""{"success":true}""", byB.Body);
        Assert.Equal([c.Id], (await g.GetAsync("me/apprequests", b.Token)).Json["data"]!.AsArray().Select(r => (string)r!["from"]!["id"]!));
        // A request already deleted gets the same answer as an id that never existed, which the
        // next check tries.
        var again = await g.SendAsync(HttpMethod.Delete, requestId, b.Token);
        Assert.Equal((HttpStatusCode.NotFound, 803), (again.Status, again.ErrorCode));
        Assert.Equal(803, (await g.SendAsync(HttpMethod.Delete, "999999", b.Token)).ErrorCode);
        // The request is gone by now, yet without a token the code is 190 and not 803: the token
        // is checked before the id.
        Assert.Equal(190, (await g.SendAsync(HttpMethod.Delete, requestId)).ErrorCode);
        // Bo's deletion took away only his own copy; Cy, named in the same request, still has it.
        Assert.Single((await g.GetAsync("me/apprequests", c.Token)).Json["data"]!.AsArray());
    }

    /// <summary>
    /// The second value is the recipient list, with {a} for the sender and {b} for another member.
    /// One bad entry spoils the whole list, so "{b},{a}" must not reach Bo either. The last row
    /// builds 51 ids, from 100000000000001 to 100000000000051.
    /// </summary>
    public static TheoryData<string, string> BadRecipients => new()
    {
        { "unknown", "100000000009999" },
        { "one unknown among members", "{b},100000000009999" },
        { "the sender", "{a}" },
        { "the sender among others", "{b},{a}" },
        { "empty", "" },
        { "an empty entry", "{b},,{b}" },
        { "not a number", "{b},bob" },
        { "negative", "-5" },
        { "too many", string.Join(',', Enumerable.Range(1, 51).Select(i => (100000000000000L + i).ToString())) },
    };

    /// <summary>
    /// Both members must exist before the placeholders can be replaced with their ids.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BadRecipients))]
    public async Task A_request_to_anyone_but_other_members_is_refused_and_nothing_is_stored(string why, string to)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana");
        var b = await g.LoginAsync("Bo");
        var reply = await g.PostFormAsync("me/apprequests", a.Token, ("message", "hi"),
            ("to", to.Replace("{a}", a.Id, StringComparison.Ordinal).Replace("{b}", b.Id, StringComparison.Ordinal)));
        Assert.True(reply.Status == HttpStatusCode.BadRequest, $"{why}: {(int)reply.Status} {reply.Body}");
        Assert.Equal(100, reply.ErrorCode);
        // Here the recipient is good, so the message of 201 characters is the reason for the
        // refusal.
        var tooLong = await g.PostFormAsync("me/apprequests", a.Token, ("message", new string('m', 201)), ("to", b.Id));
        Assert.Equal(100, tooLong.ErrorCode);
        Assert.Equal(0, await Count(s, "social_requests"));
        Assert.Empty((await g.GetAsync("me/apprequests", b.Token)).Json["data"]!.AsArray());
    }

    /// <summary>
    /// Takes a photo from the upload to the operator's command line and back into a file.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task A_posted_photo_is_stored_and_the_operator_lists_and_writes_it_out(Backend backend)
    {
        await using var s = await ServerHarness.StartAsync(backend);
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana Gil", "ana@example.org");
        var png = GraphClient.Png();

        var posted = await g.SendAsync(HttpMethod.Post, "me/photos", a.Token, GraphClient.Photo(png, "Big win!"));
        Assert.Equal(HttpStatusCode.OK, posted.Status);
        var photoId = (string)posted.Json["id"]!;
        // The post id is the member's id and the photo's id joined by an underscore.
        Assert.Equal($$"""{"id":"{{photoId}}","post_id":"{{a.Id}}_{{photoId}}"}""", posted.Body);

        var (code, list) = await s.CliAsync("social", "photos", "--member", a.Id);
        Assert.Equal(0, code);
        // The first line is the table's heading; exactly one photo may follow it.
        var row = Assert.Single(list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1));
        Assert.Matches($@"^\s*{photoId} {a.Id}\s+2026-03-07 17:04:09\s+{png.Length}\s+Ana Gil\s+Big win!$", row.TrimEnd());
        Assert.Contains("no photos", (await s.CliAsync("social", "photos", "--member", "100000000009999")).Output);

        var (_, members) = await s.CliAsync("social", "members");
        // The two times are equal because the clock has not moved since the only login.
        Assert.Matches($@"{a.Id}\s+2026-03-07 17:04:09 2026-03-07 17:04:09\s+1\s+ana@example.org\s+Ana Gil", members);

        // A new GUID in the name keeps parallel runs from writing to the same file.
        var file = Path.Combine(Path.GetTempPath(), $"orovane-photo-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, (await s.CliAsync("social", "photo", photoId, "--out", file)).Code);
            // The image must come out byte for byte as it was posted, with no re-encoding on the
            // way.
            Assert.Equal(png, await File.ReadAllBytesAsync(file));
        }
        finally
        {
            File.Delete(file);
        }
        // The file was deleted just above, so its absence afterwards shows that asking for an
        // unknown photo creates nothing.
        var (missing, text) = await s.CliAsync("social", "photo", "424242", "--out", file);
        Assert.NotEqual(0, missing);
        Assert.Contains("no photo 424242", text);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// The number selects the body built in the test, the last value is the expected HTTP status.
    /// Size faults give 413, a missing token 401, the rest 400.
    /// </summary>
    public static TheoryData<string, int, int> BadPhotos => new()
    {
        { "not a PNG", 0, 400 },
        { "empty", 1, 400 },
        { "no image field", 2, 400 },
        { "message too long", 3, 400 },
        { "one byte over 8 MB", 4, 413 },
        { "a body far over the limit", 5, 413 },
        { "no token", 6, 401 },
        { "a multipart body that is none", 7, 400 },
        { "not a form", 8, 400 },
    };

    /// <summary>
    /// Each body has one fault. The member logs in first, so the token is good except in the case
    /// that leaves it out.
    /// </summary>
    [SkippableTheory, MemberData(nameof(BadPhotos))]
    public async Task A_photo_that_is_no_PNG_too_large_or_malformed_is_refused_and_nothing_is_stored(string why, int kind, int status)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana");
        const int limit = 8 * 1024 * 1024;
        // Kind 4 asks for 8,388,609 bytes, one past the limit. Kind 6 has no arm of its own: it
        // takes the valid photo of the default and loses its token in the call below. Kind 7 names
        // multipart but gives no boundary, and kind 8 sends the bytes without a content type.
        HttpContent content = kind switch
        {
            0 => GraphClient.Photo(Encoding.ASCII.GetBytes("GIF89a not a png at all")),
            1 => GraphClient.Photo([]),
            2 => GraphClient.Photo(GraphClient.Png(), field: "picture"),
            3 => GraphClient.Photo(GraphClient.Png(), new string('m', 501)),
            4 => GraphClient.Photo(GraphClient.Png(limit + 1)),
            5 => GraphClient.Photo(GraphClient.Png(3 * limit)),
            7 => new StringContent("--x\r\ngarbage", Encoding.ASCII, "multipart/form-data"),
            8 => new ByteArrayContent(GraphClient.Png()),
            _ => GraphClient.Photo(GraphClient.Png()),
        };
        // The body far over the limit waits for the server's go-ahead, which it never gets: its head is answered at once.
        var reply = await g.SendAsync(HttpMethod.Post, "me/photos", kind == 6 ? null : a.Token, content, expectContinue: kind == 5);
        Assert.True((int)reply.Status == status, $"{why}: {(int)reply.Status} {reply.Body}");
        // 413 shares code 100 with the 400 cases, so only the status tells a body that is too
        // large from a malformed one.
        Assert.Equal(status switch { 401 => 190, _ => 100 }, reply.ErrorCode);
        Assert.Equal(0, await Count(s, "social_photos"));
        // The server goes on serving.
        Assert.Equal(HttpStatusCode.OK, (await g.GetAsync("me", a.Token)).Status);
    }

    /// <summary>
    /// Query and resulting edge length. Height wins over width: 100 and 80 give 100. Text that is
    /// no number, or one too large for 32 bits such as 99999999999, counts as not given and leads
    /// to the default of 50, while a readable number is brought into range: 1 becomes 16 and 9999
    /// becomes 512.
    /// </summary>
    public static TheoryData<string, int> PictureSizes => new()
    {
        { "", 50 },
        { "?type=square&height=100&width=80", 100 },
        { "?width=120", 120 },
        { "?height=abc&width=", 50 },
        { "?height=1", 16 },
        { "?height=99999999999", 50 },
        { "?height=9999&width=10", 512 },
    };

    /// <summary>
    /// Tries each query on two routes: a member's picture by id is served without a token, the one
    /// under me needs it.
    /// </summary>
    [SkippableTheory, MemberData(nameof(PictureSizes))]
    public async Task A_members_picture_is_a_PNG_of_the_size_asked_within_16_to_512(string query, int size)
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana");
        foreach (var (path, token) in new[] { ($"{a.Id}/picture{query}", (string?)null), ($"me/picture{query}", a.Token) })
        {
            var reply = await g.GetAsync(path, token);
            Assert.Equal(HttpStatusCode.OK, reply.Status);
            Assert.Equal("image/png", reply.Response.Content.Headers.ContentType!.MediaType);
            Assert.Equal(TimeSpan.FromHours(1), reply.Response.Headers.CacheControl!.MaxAge);
            // The client hands over the image body as base64 text, so it is decoded before the
            // bytes are compared.
            var png = Convert.FromBase64String(reply.Body);
            // The eight bytes that open every PNG file.
            Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
            // Drawing the picture again from the id and size must give the same bytes, so it may
            // depend on nothing else, such as the time or the name.
            Assert.Equal(Social.MemberPictures.Png(long.Parse(a.Id), size), png);
            // The width follows the 8 bytes of signature and the 4 + 4 bytes of length and type of
            // the first chunk, at offset 16.
            Assert.Equal(size, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        }
    }

    /// <summary>
    /// A valid token goes with each request, so the 404 comes from the path or method and not from
    /// a missing login.
    /// </summary>
    [Fact]
    public async Task Pictures_of_no_member_unknown_paths_and_methods_get_a_JSON_404()
    {
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite);
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana");
        // A known path with the wrong method, such as GET on oauth/login, gets 404 too, and not
        // 405. A bare member id is no route for GET either.
        foreach (var (method, path) in new[]
        {
            ("GET", "100000000009999/picture"), ("GET", "100000000000000/picture"), ("GET", "abc/picture"),
            ("GET", "1e5/picture"), ("GET", "nothing"), ("GET", "me/nothing/here"), ("POST", "me"),
            ("GET", "oauth/login"), ("PUT", "me/friends"), ("GET", a.Id),
        })
        {
            var reply = await g.SendAsync(new HttpMethod(method), path, a.Token);
            Assert.True(reply.Status == HttpStatusCode.NotFound, $"{method} {path}: {(int)reply.Status} {reply.Body}");
            Assert.Equal(803, reply.ErrorCode);
        }
        // The route exists, so a missing token gives 190 here and not 803.
        Assert.Equal(190, (await g.GetAsync("me/picture")).ErrorCode);
        // A base address joined to "/me" still reaches the route.
        Assert.Equal(a.Id, (string?)(await g.GetAsync("/graph//me", a.Token)).Json["id"]);
        Assert.Equal(a.Id, (string?)(await g.GetAsync("/graph/me/", a.Token)).Json["id"]);
    }

    /// <summary>
    /// The limit counts new members only. The clock stands still until the end, so no allowance
    /// comes back in between.
    /// </summary>
    [Fact]
    public async Task Past_the_new_account_limit_a_new_member_is_refused_with_429_and_a_returning_one_is_not()
    {
        // Two new members may join at once; after that one more each minute.
        await using var s = await ServerHarness.StartAsync(Backend.Sqlite, o =>
        {
            o.AccountBurst = 2;
            o.AccountsPerMinute = 1;
        });
        using var g = new GraphClient(s);
        var a = await g.LoginAsync("Ana");
        await g.LoginAsync("Bo");
        var refused = await g.LoginRawAsync(("app_id", "x"), ("name", "Cy"));
        Assert.Equal((HttpStatusCode.TooManyRequests, 4), (refused.Status, refused.ErrorCode));
        // The allowance is used up at this point, yet a device with its id and key still gets in.
        Assert.Equal(a.Id, (await g.LoginAsync("Ana", "", a.Id, a.Key)).Id);
        Assert.Equal(2, await Count(s, "social_members"));
        // One minute earns back one new member, which the last login uses.
        s.Time.Advance(TimeSpan.FromMinutes(1));
        await g.LoginAsync("Cy");
    }

    /// <summary>
    /// Whatever one server writes, the other must see at once: members, tokens, keys and requests.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Backends))]
    public async Task Two_servers_on_one_database_are_one_network(Backend backend)
    {
        await using var first = await ServerHarness.StartAsync(backend);
        await using var second = await ServerHarness.StartBesideAsync(first);
        using var ga = new GraphClient(first);
        using var gb = new GraphClient(second);
        var logins = new List<GraphClient.Login>();
        // Even numbers join on the first server and odd ones on the second; six different ids show
        // that the two never hand out the same one.
        for (var i = 0; i < 6; i++) logins.Add(await (i % 2 == 0 ? ga : gb).LoginAsync($"M{i}"));
        Assert.Equal(6, logins.Select(l => l.Id).Distinct().Count());

        // The token was issued by the first server and is accepted by the second.
        Assert.Equal(logins[0].Id, (string?)(await gb.GetAsync("me", logins[0].Token)).Json["id"]);
        // The other way round: this member joined on the second server and returns through the
        // first.
        Assert.Equal(logins[1].Id, (await ga.LoginAsync("M1", "", logins[1].Id, logins[1].Key)).Id);
        var sent = await ga.PostFormAsync("me/apprequests", logins[0].Token, ("message", "hi"), ("to", logins[1].Id));
        var id = (string)sent.Json["request"]!;
        Assert.Equal(id, (string?)(await gb.GetAsync("me/apprequests", logins[1].Token)).Json["data"]![0]!["id"]);
        // Both servers get the same deletion at the same time. Exactly one may succeed and the
        // other must find nothing, whichever comes first.
        var deletes = await Task.WhenAll(ga.SendAsync(HttpMethod.Delete, id, logins[1].Token), gb.SendAsync(HttpMethod.Delete, id, logins[1].Token));
        // Sorting by status number puts 200 before 404, so the check does not depend on which
        // server won.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.NotFound], deletes.Select(d => d.Status).Order());
    }
}
