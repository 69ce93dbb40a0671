using System.Globalization;
using System.Net;
using DevServer.Game;
using DevServer.Master;

namespace DevServer;

/// <summary>Command line: [--address IP] [--master-port N] [--files-port N] [--files DIR] [--game-port N] [--pay-port N] [--game-fault NAME] [--files-fault NAME[/N]].</summary>
public sealed class DevServerOptions
{
    public const string Usage = "usage: DevServer [--address 127.0.0.1] [--master-port 2017] [--files-port 0] [--files DIR] [--game-port 8001] [--pay-port 0] [--game-fault None] " + Files.FileFaultOption.Usage
        + " (--files defaults to the content build's UpdateTree beside the server; a relative DIR is taken from the current folder)";

    private static System.Runtime.InteropServices.PosixSignalRegistration? s_termination;

    public IPAddress Address { get; private set; } = IPAddress.Loopback;

    public int MasterPort { get; private set; } = MasterHost.DefaultPort;

    public int FilesPort { get; private set; }

    /// <summary>The TCP game server's port.</summary>
    public int GamePort { get; private set; } = 8001;

    /// <summary>The pay service's port (0 picks a free one).</summary>
    public int PayPort { get; private set; }

    /// <summary>The fault every new game session gets (a test switch).</summary>
    public GameFault GameFault { get; private set; } = GameFault.None;

    /// <summary>The update file server's fault mode and how often it strikes (every Nth GET).</summary>
    public (Files.FileFault Fault, int Every) FilesFault { get; private set; } = (Files.FileFault.None, 1);

    /// <summary>The content build's update tree, made beside the server when it is built.</summary>
    public static string DefaultFilesRoot => Path.Combine(AppContext.BaseDirectory, "UpdateTree");

    /// <summary>The update tree to serve (holds "androidRes/"); a relative --files is taken from the current folder.</summary>
    public string FilesRoot { get; private set; } = DefaultFilesRoot;

    /// <summary>True when the arguments ask for the usage, wherever "--help" stands.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args != null && (args.Contains("--help") || args.Contains("-h"));

    /// <summary>What keeps the files folder from being served (one line), or null when it is there.</summary>
    public string? FilesProblem() =>
        Directory.Exists(FilesRoot)
            ? null
            : FilesRoot == DefaultFilesRoot
                ? $"The update tree \"{FilesRoot}\" is not there: build the server first (dotnet build tools/DevServer) or give --files DIR."
                : $"--files: the folder \"{FilesRoot}\" does not exist.";

    /// <summary>The options, or null with <paramref name="error"/> naming the argument that is not understood.</summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DevServerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            var value = i + 1 < args.Count ? args[i + 1] : null;
            var ok = name switch
            {
                "--address" => value != null && IPAddress.TryParse(value, out var ip) && Set(() => options.Address = ip),
                "--master-port" => TryPort(value, out var port) && Set(() => options.MasterPort = port),
                "--files-port" => TryPort(value, out var port) && Set(() => options.FilesPort = port),
                "--game-port" => TryPort(value, out var port) && Set(() => options.GamePort = port),
                "--pay-port" => TryPort(value, out var port) && Set(() => options.PayPort = port),
                "--game-fault" => TryFault(value, out var fault) && Set(() => options.GameFault = fault),
                "--files" => value != null && Set(() => options.FilesRoot = Path.GetFullPath(value, Environment.CurrentDirectory)),
                "--files-fault" => Files.FileFaultOption.TryParse(value, out var fileFault, out var every) && Set(() => options.FilesFault = (fileFault, every)),
                _ => false,
            };
            if (!ok)
            {
                error = name switch
                {
                    "--address" or "--master-port" or "--files-port" or "--game-port" or "--pay-port" or "--files" or "--game-fault" when value == null => $"{name} needs a value",
                    "--address" => $"--address: \"{value}\" is not an IP address",
                    "--master-port" or "--files-port" or "--game-port" or "--pay-port" => $"{name}: \"{value}\" is not a port (0 to 65535)",
                    "--game-fault" => $"--game-fault: \"{value}\" is not one of {string.Join(", ", Enum.GetNames<GameFault>())}",
                    "--files-fault" => Files.FileFaultOption.Error(value),
                    _ => $"unknown argument \"{name}\"",
                };
                return null;
            }

            i++;
        }

        return options;
    }

    /// <summary>Completes on Ctrl+C or SIGTERM.</summary>
    public static Task WaitForStopAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            done.TrySetResult();
        };

        // SIGTERM (kill, timeout, a service manager) stops the servers in order too.
        s_termination = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, e =>
        {
            e.Cancel = true;
            done.TrySetResult();
        });
        return done.Task;
    }

    private static bool Set(Action apply)
    {
        apply();
        return true;
    }

    private static bool TryFault(string? text, out GameFault fault) =>
        Enum.TryParse(text, ignoreCase: true, out fault) && Enum.IsDefined(fault) && !int.TryParse(text, CultureInfo.InvariantCulture, out _);

    private static bool TryPort(string? text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 0 and <= 65535;
}
