using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using DevServer.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace DevServer.Pay;

/// <summary>
/// The game's pay service: the purchase callbacks and order confirmations of the publisher channels. Every request
/// is recorded as its path and raw query; a request is answered "ok" unless a switch says otherwise (reset,
/// status 500, or no answer).
/// </summary>
public sealed class PayService : IAsyncDisposable
{
    /// <summary>The routes served, in the order the channels use them.</summary>
    public static readonly IReadOnlyList<string> Routes =
    [
        "/recharge/vuq",
        "/recharge/vuq_completed",
        "/GamePay/index.php/belsamApi/confirm",
        "/GamePay/index.php/belsamApi/checkpay",
        "/GamePay/index.php/VuqApi/checkpay",
    ];

    private readonly LoopbackWebHost host;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentQueue<string> requests = new();

    private PayService(LoopbackWebHost host, PaySwitches switches)
    {
        this.host = host;
        Switches = switches;
    }

    public int Port => host.Port;

    /// <summary>"http://127.0.0.1:{port}".</summary>
    public string BaseUrl => host.BaseUrl;

    public PaySwitches Switches { get; }

    /// <summary>Client connections open right now.</summary>
    public int OpenConnections => host.OpenConnections;

    /// <summary>Every request received, as path and raw query, oldest first.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>Starts on 127.0.0.1; port 0 picks a free one (tests).</summary>
    public static async Task<PayService> StartAsync(int port = 0, PaySwitches? switches = null)
    {
        PayService? self = null;
        var web = await LoopbackWebHost.StartAsync(IPAddress.Loopback, port, app =>
        {
            foreach (var route in Routes)
            {
                app.MapGet(route, (HttpContext c) => self!.HandleAsync(c));
            }
        }).ConfigureAwait(false);
        self = new PayService(web, switches ?? new PaySwitches());
        return self;
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        await host.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }

    private async Task HandleAsync(HttpContext context)
    {
        requests.Enqueue(context.Request.Path.Value + context.Request.QueryString.Value);
        if (Switches.NeverAnswer)
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, context.RequestAborted);
            try
            {
                await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                context.Abort();
                return;
            }
        }

        if (Switches.TakeReset())
        {
            Reset(context);
            return;
        }

        if (Switches.TakeFailure())
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsync("server error", CancellationToken.None).ConfigureAwait(false);
            return;
        }

        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync("ok", CancellationToken.None).ConfigureAwait(false);
    }

    // A zero linger time makes closing the socket send a reset instead of an orderly end.
    private static void Reset(HttpContext context)
    {
        if (context.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
        {
            socket.LingerState = new LingerOption(true, 0);
        }

        context.Abort();
    }
}
