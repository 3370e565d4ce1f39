/*
 * Maps POST routes whose handlers see only a form that was read within a size limit and carried
 * the right password. MapForm sends each request to HandleAsync, which has ReadFieldsAsync bound
 * and parse the body, checks PASW, wraps the fields in a GameForm and runs the handler. A failure
 * on the way becomes a short plain-text reply, and refusals are also counted through Refused.
 * After the handler returns, the form's own error state decides between its reply and a 400, so a
 * handler must look at that state before it changes anything.
 */
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Protocol;

/// <summary>
/// The common front of every form endpoint: a bounded body, a URL-encoded form with unique fields, and
/// the shared password checked in constant time before anything else is looked at.
/// </summary>
internal static class FormEndpoint
{
    /// <summary>
    /// The form records the first bad field instead of throwing, and the token is cancelled when
    /// the client's connection goes away.
    /// </summary>
    public delegate Task<IResult> Handler(GameForm form, GameServices services, CancellationToken ct);

    /// <summary>
    /// The file text serves twice: as the route pattern and as the endpoint name in refusal and
    /// error log lines.
    /// </summary>
    public static RouteHandlerBuilder MapForm(this IEndpointRouteBuilder routes, string file, Handler handler) =>
        routes.MapPost(file, (HttpContext ctx, GameServices services) => HandleAsync(ctx, services, file, handler))
            .DisableAntiforgery();

    /// <summary>
    /// For replies that carry nothing to take back; the overload with a hand-over falls back to
    /// this one.
    /// </summary>
    public static IResult Json(CommandReply reply) =>
        Results.Text(reply.ToJson(), "application/json", Encoding.UTF8);

    /// <summary>A reply that hands something over: committed once written to the connection, taken back otherwise.</summary>
    public static IResult Json(CommandReply reply, HandOver? handOver) =>
        handOver is null || ReferenceEquals(handOver, HandOver.None) ? Json(reply) : new HandOverReply(reply.ToJson(), handOver);

    /// <summary>What a handler returns after a field failed its check; the front turns it into 400.</summary>
    public static readonly IResult Invalid = Results.Empty;

    /// <summary>
    /// An empty JSON object is a successful answer, unlike Invalid, which writes no body at all.
    /// </summary>
    public static IResult Empty() => Results.Text("{}", "application/json", Encoding.UTF8);

    /// <summary>
    /// Only counts and logs the refusal; the caller still has to return the reply itself.
    /// </summary>
    private static void Refused(HttpContext ctx, GameServices services, Refusal why, string file, string detail) =>
        services.Refusals.Refused(why, file, detail, ctx.Connection.RemoteIpAddress);

    /// <summary>
    /// Rejections come back as results, so each step can end the request with a plain return.
    /// </summary>
    private static async Task<IResult> HandleAsync(HttpContext ctx, GameServices services, string file, Handler handler)
    {
        var ct = ctx.RequestAborted;
        // Runs for accepted requests too, so the summary of a finished interval doesn't wait for
        // the next refusal.
        services.Refusals.Tick();
        var (fields, rejection) = await ReadFieldsAsync(ctx, services, file);
        // Fields are null exactly when there is a rejection, which is what makes the fields! below
        // hold.
        if (rejection is not null) return rejection;

        // A missing and a wrong password share one reply and one counter, so the answer doesn't
        // tell which it was.
        if (!fields!.TryGetValue("PASW", out var password) || !services.PasswordMatches(password))
        {
            Refused(ctx, services, Refusal.WrongPassword, file, "wrong or missing password");
            return Results.Text("FORBIDDEN", "text/plain", statusCode: StatusCodes.Status403Forbidden);
        }

        var form = new GameForm(fields, ctx);
        try
        {
            var result = await handler(form, services, ct);
            // Whatever ends the request, a hand-over the reply did not confirm is taken back.
            if (result is HandOverReply held) ctx.Response.RegisterForDisposeAsync(held);
            // Fields are checked while the handler reads them, so validity is known only now. A
            // normal reply is dropped for a 400 if a field failed, and a dropped hand-over is
            // rolled back by the disposal registered above.
            if (!form.IsValid)
            {
                Refused(ctx, services, Refusal.BadForm, file, form.Error!);
                return Results.Text("BAD REQUEST: " + form.Error, "text/plain", statusCode: StatusCodes.Status400BadRequest);
            }
            return result;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Only the request's own abort ends here; a cancellation from elsewhere falls through
            // to the 500 below.
            return Results.StatusCode(499);
        }
        catch (Exception ex)
        {
            services.Log.LogError(ex, "{Endpoint} failed", file);
            // The client gets a fixed text, while the exception's details go to the log only.
            return Results.Text("SERVER ERROR", "text/plain", statusCode: StatusCodes.Status500InternalServerError);
        }
    }

    /// <summary>
    /// Returns either the fields or a rejection, never both; each rejection except the client's own
    /// abort has already been counted.
    /// </summary>
    private static async Task<(Dictionary<string, string>? Fields, IResult? Rejection)> ReadFieldsAsync(
        HttpContext ctx, GameServices services, string file)
    {
        var max = services.Options.MaxRequestBytes;
        var request = ctx.Request;
        // Refuses on the declared length before reading a byte. A chunked body has no length, the
        // comparison with null is false, and the read loop does the counting.
        if (request.ContentLength > max) return (null, TooLarge(ctx, services, file));
        // Has to be set before the first read, because the limit becomes read-only once reading
        // starts.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = max;
        // HasFormContentType also accepts multipart forms, which the second test turns away;
        // matching the prefix still admits a trailing charset parameter.
        if (!request.HasFormContentType ||
            !request.ContentType!.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return (null, Bad(ctx, services, file, "the body is not a URL-encoded form"));

        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[4096];
            int read;
            while ((read = await request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                // Checked before the write, so the buffer never exceeds max: with max 10000 and
                // 8192 bytes held, a read of 1808 fits and 1809 is refused.
                if (buffer.Length + read > max) return (null, TooLarge(ctx, services, file));
                buffer.Write(chunk, 0, read);
            }
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException ex)
        {
            // Kestrel's own refusals of a body: left to escape, each one is logged with its stack trace.
            return (null, ex.StatusCode switch
            {
                StatusCodes.Status413PayloadTooLarge => TooLarge(ctx, services, file),
                StatusCodes.Status408RequestTimeout => TooSlow(ctx, services, file),
                _ => Bad(ctx, services, file, "the body could not be read: " + ex.Message),
            });
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException && ctx.RequestAborted.IsCancellationRequested)
        {
            // The client went away in the middle of its body: nobody is left to answer.
            return (null, Results.StatusCode(499));
        }

        // Names match by exact case, so "pasw" doesn't count as PASW.
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var reader = new FormReader(Encoding.UTF8.GetString(body))
            {
                ValueCountLimit = 32,
                KeyLengthLimit = 64,
                ValueLengthLimit = (int)Math.Min(max, int.MaxValue),
            };
            foreach (var (key, value) in await reader.ReadFormAsync(ctx.RequestAborted))
            {
                // The reader gathers equal names into one entry: a=1&a=2 arrives with Count 2 and
                // is refused, so neither value silently wins.
                if (value.Count != 1) return (null, Bad(ctx, services, file, $"field {key} is repeated"));
                fields[key] = value.ToString();
            }
        }
        catch (InvalidDataException)
        {
            // FormReader throws this when one of the limits above is passed, for example at a 33rd
            // field.
            return (null, Bad(ctx, services, file, "the form has too many or too long fields"));
        }
        return (fields, null);
    }

    /// <summary>
    /// Shared by the declared length, the running count and Kestrel's own 413, so all three look
    /// alike to the client.
    /// </summary>
    private static IResult TooLarge(HttpContext ctx, GameServices services, string file)
    {
        Refused(ctx, services, Refusal.TooLarge, file, $"body over {services.Options.MaxRequestBytes} bytes");
        return Results.Text("TOO LARGE", "text/plain", statusCode: StatusCodes.Status413PayloadTooLarge);
    }

    /// <summary>
    /// Reached only from Kestrel's 408; the configured rate is used here just to word the log line.
    /// </summary>
    private static IResult TooSlow(HttpContext ctx, GameServices services, string file)
    {
        Refused(ctx, services, Refusal.TooSlow, file,
            $"the body arrived slower than {services.Options.MinBodyBytesPerSecond} bytes a second");
        return Results.Text("TOO SLOW", "text/plain", statusCode: StatusCodes.Status408RequestTimeout);
    }

    /// <summary>
    /// The reason goes to the client and the log alike; it may quote a field name the client chose,
    /// which RefusalLog escapes before writing.
    /// </summary>
    private static IResult Bad(HttpContext ctx, GameServices services, string file, string why)
    {
        Refused(ctx, services, Refusal.BadForm, file, why);
        return Results.Text("BAD REQUEST: " + why, "text/plain", statusCode: StatusCodes.Status400BadRequest);
    }
}
