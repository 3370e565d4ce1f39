/*
 * Sends requests to the social-network endpoints of a harness's server and returns status, body
 * and response together, so a test can inspect refusals as well as successes. The GET, form and
 * login helpers all funnel into SendAsync, which reads the body before returning. LoginAsync goes
 * further: it asserts a 200 and extracts the token, id and key that later calls pass back in. Png
 * and Photo build upload content to hand to SendAsync.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Orovane.GameServer.Tests.Support;

/// <summary>The game's side of the server's social network: real HTTP to /graph/ of a harness's server.</summary>
public sealed class GraphClient : IDisposable
{
    /// <summary>
    /// The leading slash replaces whatever path BaseUrl has, and the trailing one makes
    /// "oauth/login" resolve to /graph/oauth/login; a request path that itself starts with a slash
    /// would leave /graph/.
    /// </summary>
    public GraphClient(ServerHarness server) =>
        Http = new HttpClient { BaseAddress = new Uri(new Uri(server.Server.BaseUrl), "/graph/") };

    public HttpClient Http { get; }

    public sealed record Reply(HttpStatusCode Status, string Body, HttpResponseMessage Response)
    {
        public JsonNode Json => JsonNode.Parse(Body)!;

        /// <summary>The error code of an error reply, after checking its shape.</summary>
        public int ErrorCode
        {
            get
            {
                Assert.StartsWith("application/json", Response.Content.Headers.ContentType?.ToString());
                var error = Json["error"]!;
                Assert.Equal("OAuthException", (string?)error["type"]);
                Assert.False(string.IsNullOrWhiteSpace((string?)error["message"]));
                return (int)error["code"]!;
            }
        }
    }

    public sealed record Login(string Token, string Id, string Key);

    /// <summary>
    /// Disposing the request also disposes the content, so a caller needs fresh content for a
    /// second send. The response stays undisposed because the Reply carries it for header checks.
    /// </summary>
    public async Task<Reply> SendAsync(HttpMethod method, string path, string? token = null, HttpContent? content = null,
        bool expectContinue = false)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (expectContinue) request.Headers.ExpectContinue = true;
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var response = await Http.SendAsync(request);
        // Reply.Body is a string, and decoding picture bytes as text would corrupt them, so a PNG
        // is carried as Base64.
        var body = response.Content.Headers.ContentType?.MediaType == "image/png"
            ? Convert.ToBase64String(await response.Content.ReadAsByteArrayAsync())
            : await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, body, response);
    }

    public Task<Reply> GetAsync(string path, string? token = null) => SendAsync(HttpMethod.Get, path, token);

    public Task<Reply> PostFormAsync(string path, string? token, params (string Key, string Value)[] fields) =>
        SendAsync(HttpMethod.Post, path, token,
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));

    public async Task<Reply> LoginRawAsync(params (string, string)[] fields) => await PostFormAsync("oauth/login", null, fields);

    public async Task<Login> LoginAsync(string name, string email = "", string? id = null, string? key = null)
    {
        // The id and key are left out when null rather than sent empty, so a test can supply one
        // without the other.
        var fields = new List<(string, string)> { ("app_id", "orovane-test"), ("name", name), ("email", email) };
        if (id is not null) fields.Add(("member_id", id));
        if (key is not null) fields.Add(("member_key", key));
        var reply = await LoginRawAsync([.. fields]);
        Assert.True(reply.Status == HttpStatusCode.OK, $"login answered {(int)reply.Status}: {reply.Body}");
        var json = reply.Json;
        return new Login((string)json["access_token"]!, (string)json["user_id"]!, (string)json["member_key"]!);
    }

    /// <summary>A small valid PNG (a member picture), or <paramref name="size"/> bytes that start like one.</summary>
    public static byte[] Png(int? size = null)
    {
        var picture = Social.MemberPictures.Png(7, 16);
        // A size below the picture's length cuts it short, as Png(4) gives its first four bytes; a
        // larger size leaves zeros after it.
        if (size is not { } n) return picture;
        var bytes = new byte[n];
        picture.AsSpan(0, Math.Min(n, picture.Length)).CopyTo(bytes);
        return bytes;
    }

    public static MultipartFormDataContent Photo(byte[] image, string message = "", string field = "image")
    {
        var content = new MultipartFormDataContent();
        var file = new ByteArrayContent(image);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        content.Add(file, field, "photo.png");
        content.Add(new StringContent(message), "message");
        return content;
    }

    public void Dispose() => Http.Dispose();
}
