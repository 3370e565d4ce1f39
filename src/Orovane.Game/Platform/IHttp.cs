namespace Orovane.Game.Platform;

/// <summary>
/// The answer of one HTTP exchange. <see cref="Ok"/> is false when no response came or the status
/// was an error status; <see cref="Text"/> is the body when one was read.
/// </summary>
public readonly record struct HttpReply(bool Ok, int Status, string Text, string Error)
{
    public static HttpReply Failed(string error, int status = 0, string text = "") => new(false, status, text, error);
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
}
