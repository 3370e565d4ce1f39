using System.Text;
using Orovane.GameServer.Storage;

namespace Orovane.GameServer.Protocol;

/// <summary>
/// A JSON reply whose hand-over commits only after the whole reply has been written and flushed to the
/// connection; when the client has gone (the connection was reset or aborted) or the write fails, it
/// rolls back and what it carried waits for the client's next request.
/// </summary>
internal sealed class HandOverReply(string json, HandOver handOver) : IResult, IAsyncDisposable
{
    public async Task ExecuteAsync(HttpContext ctx)
    {
        var log = ctx.RequestServices.GetRequiredService<ILogger<HandOverReply>>();
        var body = Encoding.UTF8.GetBytes(json);
        var response = ctx.Response;
        bool written;
        try
        {
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = "application/json; charset=utf-8";
            response.ContentLength = body.Length;
            await response.Body.WriteAsync(body, ctx.RequestAborted);
            await response.CompleteAsync();
            // Writes to a connection that is gone end quietly; its abort is the sign.
            written = !ctx.RequestAborted.IsCancellationRequested;
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or InvalidOperationException)
        {
            written = false;
        }
        if (!written)
        {
            await handOver.DisposeAsync();
            log.LogInformation("{Path}: the client left before its reply was written; what it carried stays queued",
                ctx.Request.Path.Value);
            return;
        }
        try
        {
            await handOver.ConfirmAsync();
        }
        catch (Exception ex)
        {
            log.LogError(ex, "{Path}: a reply was written but its hand-over did not commit; it may be handed over again",
                ctx.Request.Path.Value);
        }
    }

    public ValueTask DisposeAsync() => handOver.DisposeAsync();
}
