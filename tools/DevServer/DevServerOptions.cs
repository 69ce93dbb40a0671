using System.Globalization;
using System.Net;
using DevServer.Game;
using DevServer.Master;

namespace DevServer;

/// <summary>Command line: [--address IP] [--master-port N] [--files-port N] [--files DIR] [--game-port N] [--game-fault NAME].</summary>
public sealed class DevServerOptions
{
    public const string Usage = "usage: DevServer [--address 127.0.0.1] [--master-port 2017] [--files-port 0] [--files DIR] [--game-port 8001] [--game-fault None]";

    public IPAddress Address { get; private set; } = IPAddress.Loopback;

    public int MasterPort { get; private set; } = MasterHost.DefaultPort;

    public int FilesPort { get; private set; }

    /// <summary>The TCP game server's port.</summary>
    public int GamePort { get; private set; } = 8001;

    /// <summary>The fault every new game session gets (a test switch).</summary>
    public GameFault GameFault { get; private set; } = GameFault.None;

    /// <summary>The update tree to serve (holds "androidRes/").</summary>
    public string FilesRoot { get; private set; } = Path.Combine(AppContext.BaseDirectory, "Update");

    /// <summary>The options, or null when an argument is not understood.</summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DevServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--address" when value != null && IPAddress.TryParse(value, out var ip):
                    options.Address = ip;
                    break;
                case "--master-port" when TryPort(value, out var port):
                    options.MasterPort = port;
                    break;
                case "--files-port" when TryPort(value, out var port):
                    options.FilesPort = port;
                    break;
                case "--game-port" when TryPort(value, out var port):
                    options.GamePort = port;
                    break;
                case "--game-fault" when Enum.TryParse<GameFault>(value, ignoreCase: true, out var fault):
                    options.GameFault = fault;
                    break;
                case "--files" when value != null:
                    options.FilesRoot = Path.GetFullPath(value);
                    break;
                default:
                    return null;
            }

            i++;
        }

        return options;
    }

    /// <summary>Completes on Ctrl+C or when the process is asked to end.</summary>
    public static Task WaitForStopAsync()
    {
        var done = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            done.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
        return done.Task;
    }

    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535;
}
