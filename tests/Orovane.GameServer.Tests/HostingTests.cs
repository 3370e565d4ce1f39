/*
 * Starts the embedded server, and the serve command, on a SQLite test database to check where the
 * server listens, what it serves without a password, and that neither starts when the password is
 * empty.
 */
using System.Net;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

public class HostingTests
{
    [Fact]
    public async Task The_embedded_server_listens_on_loopback_and_serves_the_probe_page_without_a_password()
    {
        await using var db = await TestDatabase.CreateAsync(Backend.Sqlite);
        await using var server = await EmbeddedGameServer.StartAsync(db.ConnectionString, ServerHarness.Password);
        Assert.EndsWith("/app/tamrin4/", server.BaseUrl);
        var probe = new Uri(server.ProbeUrl);
        Assert.True(probe.IsLoopback);
        using var http = new HttpClient();
        Assert.Contains("html", await http.GetStringAsync(probe));

        // PASW is the one field sent, and the beacon request answers TRUE to it. The GET that
        // follows goes to the same address and must not succeed.
        using var form = new FormUrlEncodedContent([new("PASW", ServerHarness.Password)]);
        using var reply = await http.PostAsync(server.BaseUrl + "BALIZA.php", form);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("TRUE", await reply.Content.ReadAsStringAsync());
        using var get = await http.GetAsync(server.BaseUrl + "BALIZA.php");
        Assert.NotEqual(HttpStatusCode.OK, get.StatusCode);
    }

    [Fact]
    public async Task Without_a_password_neither_the_embedded_server_nor_serve_starts()
    {
        await using var db = await TestDatabase.CreateAsync(Backend.Sqlite);
        await Assert.ThrowsAsync<InvalidOperationException>(() => EmbeddedGameServer.StartAsync(db.ConnectionString, ""));
        // The command reports failure through its exit code and error writer instead of throwing,
        // so both are captured here. Port 0 would let the system pick a free port if the server
        // did start.
        var error = new StringWriter();
        var code = await Cli.GameServerCli.RunAsync(["serve", "--urls", "http://127.0.0.1:0"], TextWriter.Null, error,
            new Dictionary<string, string?> { ["GameServer:Database"] = db.ConnectionString, ["GameServer:Password"] = "" });
        Assert.Equal(2, code);
        // The message has to name the setting in its environment variable form, where a double
        // underscore stands for the colon in GameServer:Password.
        Assert.Contains("GameServer__Password", error.ToString());
    }
}
