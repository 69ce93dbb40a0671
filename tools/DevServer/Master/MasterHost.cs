using System.Net;
using System.Text.Json;
using DevServer.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace DevServer.Master;

/// <summary>
/// The master host: GET /getversion answers the service addresses as JSON, GET /serverlist the game servers (the
/// server-list service, when the answer's "serverGameIp" names this host). Port 2017 unless told otherwise.
/// </summary>
public sealed class MasterHost : IAsyncDisposable
{
    /// <summary>The port real clients use.</summary>
    public const int DefaultPort = 2017;

    /// <summary>Path of the server list on this host.</summary>
    public const string ServerListPath = "/serverlist";

    private readonly LoopbackWebHost host;
    private readonly CancellationTokenSource stopping = new();
    private int requestCount;

    private MasterHost(LoopbackWebHost host, MasterAnswer answer, MasterSwitches switches)
    {
        this.host = host;
        Answer = answer;
        Switches = switches;
    }

    public int Port => host.Port;

    /// <summary>"http://127.0.0.1:{port}".</summary>
    public string BaseUrl => host.BaseUrl;

    /// <summary>The addresses answered; settable while running.</summary>
    public MasterAnswer Answer { get; }

    public MasterSwitches Switches { get; }

    /// <summary>Client connections open right now.</summary>
    public int OpenConnections => host.OpenConnections;

    /// <summary>The server list text answered on <see cref="ServerListPath"/> (no servers until set); settable while running.</summary>
    public string ServerList { get; set; } = "{\"server\":[]}";

    /// <summary>Requests received so far.</summary>
    public int RequestCount => Volatile.Read(ref requestCount);

    /// <summary>The query of the last request ("?pkgName=...").</summary>
    public string? LastQuery { get; private set; }

    /// <summary>Starts on 127.0.0.1; port 0 picks a free one (tests).</summary>
    public static Task<MasterHost> StartAsync(MasterAnswer answer, int port = 0, MasterSwitches? switches = null) =>
        StartAsync(answer, IPAddress.Loopback, port, switches);

    public static async Task<MasterHost> StartAsync(MasterAnswer answer, IPAddress address, int port, MasterSwitches? switches = null)
    {
        ArgumentNullException.ThrowIfNull(answer);
        MasterHost? self = null;
        var web = await LoopbackWebHost.StartAsync(address, port, app =>
        {
            app.MapGet("/getversion", (HttpContext c) => self!.HandleAsync(c));
            app.MapGet(ServerListPath, (HttpContext c) => c.Response.WriteAsync(self!.ServerList, CancellationToken.None));
        }).ConfigureAwait(false);
        self = new MasterHost(web, answer, switches ?? new MasterSwitches());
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
        Interlocked.Increment(ref requestCount);
        LastQuery = context.Request.QueryString.Value;
        using var both = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, context.RequestAborted);
        try
        {
            if (Switches.NeverAnswer)
            {
                await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
            }

            await Switches.WhenReleased(both.Token).ConfigureAwait(false);
            if (Switches.DelayMilliseconds > 0)
            {
                await Task.Delay(Switches.DelayMilliseconds, both.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }

        if (Switches.Status500)
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsync("server error", CancellationToken.None).ConfigureAwait(false);
            return;
        }

        context.Response.ContentType = "text/plain; charset=utf-8";
        if (Switches.InvalidJson)
        {
            await context.Response.WriteAsync("<html>not json</html>", CancellationToken.None).ConfigureAwait(false);
            return;
        }

        var body = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["serverAccountIp"] = Answer.ServerAccountIp,
            ["serverGameIp"] = Switches.EmptyAddress ? "" : Answer.ServerGameIp,
            ["hotUrl"] = Answer.HotUrl,
        });
        await context.Response.WriteAsync(body, CancellationToken.None).ConfigureAwait(false);
    }
}
