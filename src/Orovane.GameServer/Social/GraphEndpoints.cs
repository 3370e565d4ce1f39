/*
 * Serves a small social graph over HTTP under /graph/: login, the caller's profile, pictures,
 * friends, requests and photos. Map registers the handlers in a route group wrapped by Guard, and
 * UseGraphPaths has to sit ahead of routing so that doubled slashes still match. A handler that
 * needs a caller runs AuthenticateAsync first, then reads and checks its input, calls ISocialStore
 * and builds a JSON or image reply. Members, tokens, requests and photos live in the store;
 * nothing here changes between requests. Login hands out tokens and member keys in plain text but
 * gives the store their hashes.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using static Orovane.GameServer.Social.GraphReplies;

namespace Orovane.GameServer.Social;

/// <summary>
/// The social network every player of this server belongs to, under /graph/, shaped like the big
/// network's login and graph interface that the game's social client speaks. Access tokens come as a
/// Bearer header or the access_token query field; neither they nor the query are ever logged.
/// </summary>
internal static class GraphEndpoints
{
    /// <summary>
    /// The trailing slash matters: the fallback route appends its pattern directly, while the route
    /// group and the path check trim the slash off.
    /// </summary>
    public const string BasePath = "/graph/";

    /// <summary>Seconds a token lives: sixty days.</summary>
    public const int TokenSeconds = 5_184_000;

    /// <summary>
    /// Text limits count UTF-16 characters, and a value exactly at its limit passes. MaxRecipients
    /// counts distinct ids, and MaxListed caps both the friends list and the request list.
    /// </summary>
    public const int MaxAppId = 64, MaxName = 100, MaxEmail = 254, MaxRequestMessage = 200, MaxRecipients = 50,
        MaxPhotoMessage = 500, MaxListed = 100, DefaultPictureSize = 50;

    /// <summary>
    /// 8,388,608 bytes, inclusive. The whole form may be larger by PhotoFormMargin, so PostPhoto
    /// checks the body and the photo separately.
    /// </summary>
    public const int MaxPhotoBytes = 8 * 1024 * 1024;

    /// <summary>The photo's multipart body may carry this much besides the photo (the message, the part headers).</summary>
    private const int PhotoFormMargin = 64 * 1024;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The group prefix becomes "/graph", and the patterns below are joined to it.
        var graph = routes.MapGroup(BasePath.TrimEnd('/'));
        // Handlers read form bodies themselves instead of binding them as parameters, so a failed
        // read happens inside the handler, where Guard can turn it into a reply.
        graph.AddEndpointFilter(Guard);
        graph.MapPost("oauth/login", Login);
        graph.MapGet("me", Me);
        graph.MapGet("me/picture", MyPicture);
        // This pattern also matches "me/picture", but routing prefers a literal segment to a
        // parameter, so that path still reaches MyPicture.
        graph.MapGet("{id}/picture", Picture);
        graph.MapGet("me/friends", Friends);
        graph.MapPost("me/apprequests", SendRequests);
        graph.MapGet("me/apprequests", Requests);
        // The id is taken as a string without a route constraint, so a malformed one reaches the
        // handler and gets its 404 there.
        graph.MapDelete("{requestId}", DeleteRequest);
        graph.MapPost("me/photos", PostPhoto);
        // Last of all routes: any other path or method under /graph.
        routes.MapFallback(BasePath + "{**rest}", () => NotFound("Unknown path components"));
    }

    /// <summary>
    /// Collapses repeated slashes in a /graph path (a client joining its base address and "/me"), so the
    /// routes see one form of each path. Runs before routing.
    /// </summary>
    public static IApplicationBuilder UseGraphPaths(this IApplicationBuilder app) => app.Use((ctx, next) =>
    {
        // Path excludes the query string, so slashes inside query values stay as sent. A path that
        // begins with "//graph" fails the prefix test and passes through unchanged.
        var path = ctx.Request.Path.Value;
        if (path is not null && path.StartsWith(BasePath.TrimEnd('/'), StringComparison.Ordinal) &&
            path.Contains("//", StringComparison.Ordinal))
        {
            while (path.Contains("//", StringComparison.Ordinal)) path = path.Replace("//", "/", StringComparison.Ordinal);
            // One Replace pass is not enough for longer runs: "/graph///me" becomes "/graph//me"
            // and only then "/graph/me", hence the loop above.
            ctx.Request.Path = path;
        }
        return next(ctx);
    });

    /// <summary>Every failure of a handler becomes an error reply of the network's shape, logged without the request's query.</summary>
    private static async ValueTask<object?> Guard(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var ctx = invocation.HttpContext;
        // The order of the catches matters. A cancelled request can surface as almost any
        // exception, so it is tested first and is not logged as a failure; an unreadable request
        // comes next, and what remains is a server error.
        try
        {
            return await next(invocation);
        }
        catch (Exception) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return Results.StatusCode(499);
        }
        catch (BadHttpRequestException ex)
        {
            return ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? TooLarge() : Invalid("The request could not be read");
        }
        catch (Exception ex)
        {
            // Only the method and path are logged, because the query may hold an access token.
            ctx.RequestServices.GetRequiredService<ILogger<SocialNetwork>>()
                .LogError(ex, "{Method} {Path} failed", ctx.Request.Method, ctx.Request.Path.Value);
            return Error(StatusCodes.Status500InternalServerError, Failure, "An unexpected error has occurred");
        }
    }

    /// <summary>The log category of the network's lines.</summary>
    internal sealed class SocialNetwork;

    /// <summary>
    /// Token expiry, token lookup and creation times all take their time from the registered
    /// TimeProvider, so replacing that service moves them together.
    /// </summary>
    private static DateTimeOffset Now(HttpContext ctx) => ctx.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow();

    /// <summary>
    /// Ids go out as JSON strings, which spares clients that would lose digits of a 64-bit number.
    /// </summary>
    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- login

    private static async Task<IResult> Login(HttpContext ctx, ISocialStore store, GameServerOptions options,
        AccountCreationLimit limit, ILogger<SocialNetwork> log)
    {
        var ct = ctx.RequestAborted;
        // Exactly one half of the pair is useful: a null form comes with the refusal to send,
        // which is why the null-forgiving operator appears here and in the other handlers.
        var (form, refusal) = await ReadFormAsync(ctx, options.MaxRequestBytes, ct);
        if (form is null) return refusal!;
        var appId = form["app_id"].ToString();
        var name = form["name"].ToString().Trim();
        var email = form["email"].ToString().Trim();
        if (appId.Length is 0 or > MaxAppId || HasControl(appId)) return Invalid($"app_id must be 1 to {MaxAppId} characters");
        if (name.Length is 0 or > MaxName || HasControl(name)) return Invalid($"name must be 1 to {MaxName} characters");
        // An empty email is accepted; Me then leaves the field out of its reply.
        if (email.Length > 0 && !LooksLikeEmail(email)) return Invalid("email is not an e-mail address");

        var now = Now(ctx);
        var expires = now.AddSeconds(TokenSeconds);
        var token = NewSecret();
        var key = form["member_key"].ToString();
        long memberId;
        // A returning member must present both id and key. If either is missing or the store
        // refuses the pair, no error is sent: control falls to the branch below and the caller
        // becomes a new member with a new id. The new token's hash and expiry travel in the same
        // call.
        if (ParseId(form["member_id"].ToString()) is { } returning && key.Length > 0 &&
            await store.LoginAsync(returning, Hash(key), name, email, Hash(token), now, expires, ct))
        {
            memberId = returning;
        }
        else
        {
            // Spent only when a member is about to be created, so successful returning logins do
            // not use up the address's allowance.
            if (!limit.TryTake(ctx, "graph/oauth/login"))
                return Error(StatusCodes.Status429TooManyRequests, TooMany, "Too many new members from this address, try again later");
            // Replaces whatever key the client sent, so the reply carries the key that belongs to
            // the new id. A returning member gets back the key it sent.
            key = NewSecret();
            memberId = await store.CreateMemberAsync(appId, name, email, Hash(key), Hash(token), now, expires, ct);
            log.LogInformation("social member {Member} joined", memberId);
        }
        return Json(new JsonObject
        {
            ["access_token"] = token,
            ["user_id"] = Id(memberId),
            ["member_key"] = key,
            ["granted_permissions"] = new JsonArray("public_profile", "email"),
            ["expires_in"] = TokenSeconds,
        });
    }

    /// <summary>One '@', something before it, and a domain with a dot that neither starts nor ends it; no spaces.</summary>
    internal static bool LooksLikeEmail(string email)
    {
        if (email.Length > MaxEmail || email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        var at = email.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || email.IndexOf('@', at + 1) >= 0) return false;
        var domain = email[(at + 1)..];
        return domain.Contains('.', StringComparison.Ordinal) && domain[0] != '.' && domain[^1] != '.';
    }

    // ---------------------------------------------------------------- the caller

    /// <summary>The member the request's access token belongs to, or the 401 to answer.</summary>
    private static async Task<(SocialMember? Member, IResult? Refusal)> AuthenticateAsync(HttpContext ctx, ISocialStore store)
    {
        // A Bearer header takes precedence, and the query is not consulted once one is present. A
        // query that repeats access_token counts as having no token.
        string? token = null;
        var header = ctx.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) token = header["Bearer ".Length..].Trim();
        else if (ctx.Request.Query["access_token"] is { Count: 1 } query) token = query.ToString();
        if (string.IsNullOrEmpty(token))
            return (null, Error(StatusCodes.Status401Unauthorized, BadToken,
                "An active access token must be used to query information about the current user"));
        // Tokens over 256 characters are refused without hashing or a store lookup. The current
        // time goes along with the hash, and an unknown and an expired token get the same reply.
        var member = token.Length <= 256 ? await store.MemberByTokenAsync(Hash(token), Now(ctx), ctx.RequestAborted) : null;
        return member is null
            ? (null, Error(StatusCodes.Status401Unauthorized, BadToken, "The access token is invalid or has expired"))
            : (member, null);
    }

    /// <summary>
    /// Used when the fields parameter is absent or empty. A value such as "," is not empty, yet it
    /// yields no names and so an empty object.
    /// </summary>
    private static readonly string[] DefaultFields = ["id", "name"];

    private static async Task<IResult> Me(HttpContext ctx, ISocialStore store)
    {
        var (me, refusal) = await AuthenticateAsync(ctx, store);
        if (me is null) return refusal!;
        var asked = ctx.Request.Query["fields"].ToString();
        var fields = asked.Length == 0
            ? DefaultFields
            : asked.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Splits at the first space only: "Ada Maria Lovelace" gives "Ada" and "Maria Lovelace".
        // Reading words[0] relies on Login refusing blank names.
        var words = me.Name.Split(' ', 2, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var body = new JsonObject();
        foreach (var field in fields.Distinct(StringComparer.Ordinal))
        {
            // Names are case-sensitive. An unknown field, a last name for a one-word name, or an
            // empty email yields null and is left out instead of failing the request.
            JsonNode? value = field switch
            {
                "id" => Id(me.Id),
                "name" => me.Name,
                "first_name" => words[0],
                "last_name" when words.Length > 1 => words[1],
                "email" when me.Email.Length > 0 => me.Email,
                "locale" => "en_US",
                "timezone" => 0,
                "verified" => true,
                _ => null,
            };
            if (value is not null) body[field] = value;
        }
        return Json(body);
    }

    // ---------------------------------------------------------------- pictures

    private static async Task<IResult> MyPicture(HttpContext ctx, ISocialStore store)
    {
        var (me, refusal) = await AuthenticateAsync(ctx, store);
        // The address is the same for each caller, so a shared cache must not keep the answer;
        // "private" limits it to the client's own cache.
        return me is null ? refusal! : PictureOf(ctx, me.Id, "private");
    }

    /// <summary>Anyone's picture by id, without a token, like the network's public picture address.</summary>
    private static async Task<IResult> Picture(HttpContext ctx, ISocialStore store, string id)
    {
        // The picture is made from the id alone; the store lookup is there to answer 404 for ids
        // that are not members.
        if (ParseId(id) is not { } memberId || await store.GetMemberAsync(memberId, ctx.RequestAborted) is null)
            return NotFound();
        return PictureOf(ctx, memberId, "public");
    }

    /// <summary>
    /// Takes the larger of height and width: height=50 with width=200 asks for 200, and neither
    /// asks for 50. Signs, spaces, other text and overflowing numbers fail the parse and are
    /// ignored. The result is then clamped to the range MemberPictures declares, so 0 is raised to
    /// its minimum.
    /// </summary>
    private static IResult PictureOf(HttpContext ctx, long memberId, string cache)
    {
        var query = ctx.Request.Query;
        int? size = null;
        foreach (var side in new[] { "height", "width" })
            if (int.TryParse(query[side].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                size = Math.Max(size ?? 0, n);
        var png = MemberPictures.Png(memberId, Math.Clamp(size ?? DefaultPictureSize, MemberPictures.MinSize, MemberPictures.MaxSize));
        ctx.Response.Headers.CacheControl = cache + ", max-age=3600";
        return Results.Bytes(png, "image/png");
    }

    // ---------------------------------------------------------------- friends and requests

    private static async Task<IResult> Friends(HttpContext ctx, ISocialStore store)
    {
        var (me, refusal) = await AuthenticateAsync(ctx, store);
        if (me is null) return refusal!;
        // total_count below is the length of this capped list, not a separate count of the
        // membership.
        var others = await store.ListMembersAsync(me.Id, MaxListed, ctx.RequestAborted);
        var data = new JsonArray([.. others.Select(m => (JsonNode)new JsonObject { ["id"] = Id(m.Id), ["name"] = m.Name })]);
        return Json(new JsonObject { ["data"] = data, ["summary"] = new JsonObject { ["total_count"] = others.Count } });
    }

    private static async Task<IResult> SendRequests(HttpContext ctx, ISocialStore store, GameServerOptions options)
    {
        // The caller is checked before the body is read, so a request without a valid token is
        // refused without parsing its form.
        var (me, refusal) = await AuthenticateAsync(ctx, store);
        if (me is null) return refusal!;
        var (form, bad) = await ReadFormAsync(ctx, options.MaxRequestBytes, ctx.RequestAborted);
        if (form is null) return bad!;
        var message = form["message"].ToString();
        if (message.Length > MaxRequestMessage || HasControl(message, lines: true))
            return Invalid($"message must be at most {MaxRequestMessage} characters");
        var to = new List<long>();
        // Empty entries are kept and go to ParseId like the others. Split returns at least one
        // entry even when the field is missing, so after the loop the list holds at least one id.
        foreach (var entry in form["to"].ToString().Split(',', StringSplitOptions.TrimEntries))
        {
            if (ParseId(entry) is not { } id) return Invalid("to must be a comma-separated list of member ids");
            // Duplicates collapse in first-seen order, so "7,7,9" becomes 7 and 9. The count is
            // tested inside the loop, which stops at the 51st distinct id.
            if (!to.Contains(id)) to.Add(id);
            if (to.Count > MaxRecipients) return Invalid($"to may name at most {MaxRecipients} members");
        }
        if (to.Contains(me.Id)) return Invalid("A member cannot send a request to themself");
        // A null result means that some recipient is unknown. Otherwise the reply names the first
        // returned request id, along with the distinct recipients.
        var ids = await store.SendRequestsAsync(me.Id, to, message, Now(ctx), ctx.RequestAborted);
        if (ids is null) return Invalid("to names someone who is not a member");
        return Json(new JsonObject
        {
            ["request"] = Id(ids[0]),
            ["to"] = new JsonArray([.. to.Select(id => (JsonNode)Id(id))]),
        });
    }

    private static async Task<IResult> Requests(HttpContext ctx, ISocialStore store)
    {
        var (me, refusal) = await AuthenticateAsync(ctx, store);
        if (me is null) return refusal!;
        var requests = await store.RequestsToAsync(me.Id, MaxListed, ctx.RequestAborted);
        return Json(new JsonObject
        {
            ["data"] = new JsonArray([.. requests.Select(r => (JsonNode)new JsonObject
            {
                ["id"] = Id(r.Id),
                ["message"] = r.Message,
                ["from"] = new JsonObject { ["name"] = r.FromName, ["id"] = Id(r.FromId) },
                ["to"] = new JsonObject { ["name"] = r.ToName, ["id"] = Id(r.ToId) },
                ["created_time"] = r.Created.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            })]),
        });
    }

    private static async Task<IResult> DeleteRequest(HttpContext ctx, ISocialStore store, string requestId)
    {
        var (me, refusal) = await AuthenticateAsync(ctx, store);
        if (me is null) return refusal!;
        if (ParseId(requestId) is not { } id) return NotFound();
        // The store receives the caller's id and decides whether the caller is the recipient. An
        // unknown request gets the same 404 as a malformed id.
        return await store.DeleteRequestAsync(id, me.Id, ctx.RequestAborted) switch
        {
            DeleteRequestResult.Deleted => Json(new JsonObject { ["success"] = true }),
            DeleteRequestResult.NotRecipient => Error(StatusCodes.Status403Forbidden, NotAllowed,
                "Only the recipient of a request may delete it"),
            _ => NotFound(),
        };
    }

    // ---------------------------------------------------------------- photos

    private static async Task<IResult> PostPhoto(HttpContext ctx, ISocialStore store, ILogger<SocialNetwork> log)
    {
        var (me, refusal) = await AuthenticateAsync(ctx, store);
        if (me is null) return refusal!;
        // The body cap is 8,388,608 + 65,536 = 8,454,144 bytes, used here in place of the general
        // MaxRequestBytes option.
        var (form, bad) = await ReadFormAsync(ctx, MaxPhotoBytes + PhotoFormMargin, ctx.RequestAborted);
        if (form is null) return bad!;
        var message = form["message"].ToString();
        if (message.Length > MaxPhotoMessage || HasControl(message, lines: true))
            return Invalid($"message must be at most {MaxPhotoMessage} characters");
        if (form.Files.GetFile("image") is not { } image) return Invalid("The photo must be sent as the file field image");
        // Still needed after the body cap: a photo of 8,400,000 bytes fits in the form's margin
        // but is over the photo limit.
        if (image.Length > MaxPhotoBytes) return TooLarge($"The photo must be at most {MaxPhotoBytes} bytes");
        var bytes = new byte[image.Length];
        // ReadExactlyAsync throws if the stream ends early, so a partly filled array is not
        // stored.
        await using (var stream = image.OpenReadStream()) await stream.ReadExactlyAsync(bytes, ctx.RequestAborted);
        // Checks the content itself, not the file name or declared type. An empty file, or one
        // shorter than the signature, fails too.
        if (!bytes.AsSpan().StartsWith(PngSignature)) return Invalid("The photo must be a PNG image");
        var photo = await store.AddPhotoAsync(me.Id, message, bytes, Now(ctx), ctx.RequestAborted);
        log.LogInformation("social member {Member} posted photo {Photo} ({Bytes} bytes)", me.Id, photo, bytes.Length);
        // post_id joins the member and photo ids: member 12 with photo 345 gives "12_345".
        return Json(new JsonObject { ["id"] = Id(photo), ["post_id"] = Id(me.Id) + "_" + Id(photo) });
    }
}
