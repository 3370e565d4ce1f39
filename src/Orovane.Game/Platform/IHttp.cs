namespace Orovane.Game.Platform;

/// <summary>
/// The answer of one HTTP exchange. <see cref="Ok"/> is false when no response came or the status
/// was an error status; <see cref="Text"/> is the body when one was read.
/// </summary>
public readonly record struct HttpReply(bool Ok, int Status, string Text, string Error)
{
    public static HttpReply Failed(string error, int status = 0, string text = "") => new(false, status, text, error);
}

/// <summary>The answer of a download: the body's bytes (empty when none came).</summary>
public readonly record struct HttpBytes(bool Ok, int Status, byte[] Body, string Error)
{
    public static HttpBytes Failed(string error, int status = 0) => new(false, status, [], error);
}

/// <summary>One part of a multipart form: a text field, or a file with its name and type.</summary>
public sealed record HttpPart(string Name, string? Text = null, byte[]? Bytes = null, string? FileName = null, string ContentType = "application/octet-stream")
{
    public static HttpPart Field(string name, string text) => new(name, Text: text);

    public static HttpPart File(string name, byte[] bytes, string fileName, string contentType) => new(name, null, bytes, fileName, contentType);
}

/// <summary>
/// A request of any method: headers (an access token travels here, never in a log line), and a body that
/// is a URL-encoded form, a multipart form, or nothing.
/// </summary>
public sealed record HttpCall(string Method, string Url)
{
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; } = [];

    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; init; }

    public IReadOnlyList<HttpPart>? Parts { get; init; }
}

/// <summary>
/// The HTTP client the game reaches servers with. Completions run on the main thread (they are
/// posted to the scheduler), so callers touch game state from them freely.
/// </summary>
public interface IHttp
{
    /// <summary>POSTs a URL-encoded form whose fields go in exactly the order given.</summary>
    void PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<HttpReply> done);

    /// <summary>GETs a page as text.</summary>
    void GetText(string url, Action<HttpReply> done);

    /// <summary>GETs a file (a picture) as bytes.</summary>
    void GetBytes(string url, Action<HttpBytes> done);

    /// <summary>POSTs a multipart form (a file upload).</summary>
    void PostMultipart(string url, IReadOnlyList<HttpPart> parts, Action<HttpReply> done) =>
        Send(new HttpCall("POST", url) { Parts = parts }, done);

    /// <summary>Sends a request of any method with its headers and body; the reply is read as text.</summary>
    void Send(HttpCall request, Action<HttpReply> done);
}
