using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Client.Bench;

/// <summary>
/// The dev server in a process of its own over a folder, on free loopback ports: both sides of a download benchmark
/// fetch from it, and its work and its collections stay out of the measured client's process.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:{port}": the URL of the served folder.</summary>
    public string BaseUrl { get; }

    public static ServerProcess Start(string folder)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "DevServer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in new[] { "--files", folder, "--files-port", "0", "--master-port", "0", "--game-port", "0" })
        {
            psi.ArgumentList.Add(a);
        }

        var process = Process.Start(psi) ?? throw new InvalidOperationException("DevServer did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (FilesUrl().Match(line) is { Success: true } found)
            {
                // Keep reading its output, so it never blocks on a full pipe.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                return new ServerProcess(process, found.Groups[1].Value);
            }
        }

        throw new InvalidOperationException("DevServer ended before it listened");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }

    [GeneratedRegex(@"update files (http://[^/ ]+)/")]
    private static partial Regex FilesUrl();
}
