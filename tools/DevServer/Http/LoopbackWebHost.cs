using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DevServer.Http;

/// <summary>A small Kestrel host on one address and port (0 picks a free one); quiet logging.</summary>
public sealed class LoopbackWebHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly ConnectionCount connections;

    private LoopbackWebHost(WebApplication app, int port, ConnectionCount connections)
    {
        this.app = app;
        Port = port;
        this.connections = connections;
    }

    /// <summary>The port the host listens on.</summary>
    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}" (or the bound address).</summary>
    public string BaseUrl => "http://" + (Address.Equals(IPAddress.Any) ? IPAddress.Loopback : Address) + ":" + Port;

    /// <summary>Client connections open right now (kept-alive ones included).</summary>
    public int OpenConnections => connections.Open;

    /// <summary>The address the host listens on.</summary>
    public IPAddress Address { get; private init; } = IPAddress.Loopback;

    /// <summary>Builds, maps and starts a host; returns once it listens.</summary>
    public static async Task<LoopbackWebHost> StartAsync(IPAddress address, int port, Action<WebApplication> map)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(map);
        var connections = new ConnectionCount();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(address, port, listen => listen.Use(connections.Middleware));
            k.Limits.MinResponseDataRate = null;
        });
        var app = builder.Build();
        map(app);
        await app.StartAsync().ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackWebHost(app, new Uri(bound).Port, connections) { Address = address };
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
