using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The X display for the window test: the one in DISPLAY when set, otherwise an Xvfb server this fixture starts
/// on a free display number (Xvfb picks it and reports it once it accepts clients) and stops afterwards.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The full path of Xvfb, or null when it is not installed.</summary>
    public static string? XvfbPath
    {
        get
        {
            string path = Environment.GetEnvironmentVariable("PATH") ?? "";
            foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = Path.Combine(dir, "Xvfb");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            return null;
        }
    }

    public static VirtualDisplay Open()
    {
        if (HasDisplay)
        {
            return new VirtualDisplay(Environment.GetEnvironmentVariable("DISPLAY")!, null);
        }

        string xvfb = XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed.");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // -displayfd: Xvfb chooses a free display number and writes it to stdout when ready for clients.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        Process process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line = process.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out int number))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number.");
        }

        return new VirtualDisplay(":" + number, process);
    }

    public void Dispose()
    {
        if (server != null)
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit();
            }

            server.Dispose();
        }
    }
}
