using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;

namespace Orovane.GameServer.Social;

/// <summary>The social network's replies, errors, secrets and form reading, shaped like the big network's.</summary>
internal static class GraphReplies
{
    /// <summary>Error codes the game's social client tells apart.</summary>
    public const int BadToken = 190, BadParameter = 100, UnknownObject = 803, NotAllowed = 200, TooMany = 4, Failure = 2;

    public static IResult Json(JsonNode body, int status = StatusCodes.Status200OK) =>
        Results.Text(body.ToJsonString(), "application/json", Encoding.UTF8, status);

    public static IResult Error(int status, int code, string message) => Json(new JsonObject
    {
        ["error"] = new JsonObject { ["message"] = message, ["type"] = "OAuthException", ["code"] = code },
    }, status);

    public static IResult Invalid(string message) => Error(StatusCodes.Status400BadRequest, BadParameter, message);

    public static IResult NotFound(string message = "The object does not exist or cannot be loaded") =>
        Error(StatusCodes.Status404NotFound, UnknownObject, message);

    public static IResult TooLarge(string message = "The request body is too large") =>
        Error(StatusCodes.Status413PayloadTooLarge, BadParameter, message);

    /// <summary>A new random secret (an access token, a member key): 32 bytes, base64url.</summary>
    public static string NewSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>What is stored of a secret: its SHA-256, in hex.</summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>Whether a text holds a control character (line breaks allowed when <paramref name="lines"/>).</summary>
    public static bool HasControl(string text, bool lines = false) =>
        text.Any(c => char.IsControl(c) && !(lines && c is '\n' or '\r' or '\t'));

    /// <summary>A decimal id: ASCII digits only, at most 19, above 0; anything else is no id.</summary>
    public static long? ParseId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 19 || !text.All(char.IsAsciiDigit)) return null;
        return long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture,
            out var id) && id > 0 ? id : null;
    }

    /// <summary>
    /// Reads a URL-encoded or multipart form of at most <paramref name="maxBytes"/>, each field once;
    /// a body too large, malformed or with a field twice is refused with its error reply.
    /// </summary>
    public static async Task<(IFormCollection? Form, IResult? Refusal)> ReadFormAsync(HttpContext ctx, long maxBytes,
        CancellationToken ct)
    {
        var request = ctx.Request;
        if (request.ContentLength > maxBytes) return (null, TooLarge());
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = maxBytes;
        if (!request.HasFormContentType) return (null, Invalid("The request body must be a form"));
        var options = new FormOptions
        {
            ValueCountLimit = 32,
            KeyLengthLimit = 64,
            ValueLengthLimit = (int)Math.Min(maxBytes, 64 * 1024),
            MultipartBodyLengthLimit = maxBytes,
            MultipartHeadersCountLimit = 8,
            MultipartHeadersLengthLimit = 4096,
        };
        IFormCollection form;
        try
        {
            form = await new FormFeature(request, options).ReadFormAsync(ct);
        }
        catch (BadHttpRequestException ex)
        {
            return (null, ex.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? TooLarge()
                : Invalid("The request body could not be read"));
        }
        catch (InvalidDataException)
        {
            return (null, Invalid("The form could not be read"));
        }
        if (form.Any(f => f.Value.Count != 1) || form.Files.Select(f => f.Name).Distinct(StringComparer.Ordinal).Count() != form.Files.Count)
            return (null, Invalid("A form field was given more than once"));
        return (form, null);
    }
}
