/*
 * Runs the update file server on a temporary folder holding one 4096-byte file and checks what an
 * ordinary HTTP client sees under each fault. FileFaultOption turns text such as "reset/2" into a
 * fault and an interval, and Apply puts them on the running server's switches. FetchAsync then
 * boils one GET down to a short string that the tests compare. A last theory checks that the
 * command line yields the same pair.
 */
using DevServer;
using DevServer.Files;

namespace Client.Tests.Launch;

/// <summary>The update file server's fault mode, seen from a plain HTTP client.</summary>
public sealed class FileFaultModeTests : IAsyncLifetime, IDisposable
{
    private const int FileSize = 4096;

    private readonly string root = Directory.CreateTempSubdirectory("fault-mode-").FullName;
    private readonly HttpClient client = new();
    private UpdateFileServer server = null!;

    public async Task InitializeAsync()
    {
        await File.WriteAllBytesAsync(Path.Combine(root, "f.bin"), new byte[FileSize]);
        server = await UpdateFileServer.StartAsync(root);
        // Both sizes lie dormant until a fault uses them: a stall shows after 1000 bytes, and a
        // longer answer carries 3 MiB more than the file.
        server.Switches.BreakAfterBytes = 1000;
        server.Switches.LongerByBytes = 3 << 20;
    }

    public void Dispose() => client.Dispose();

    public async Task DisposeAsync()
    {
        // The server goes first, so that it no longer uses the folder when that is deleted.
        await server.DisposeAsync();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// The "longer" case reads 4096 + 3145728 = 3149824 bytes. With "reset/2" the single GET made
    /// here is the first of two, so it comes through whole.
    /// </summary>
    [Theory]
    [InlineData("status500", "500 0")]
    [InlineData("reset", "broken")]
    [InlineData("stall", "200 stalled after 1000")]
    [InlineData("longer", "200 3149824")]
    [InlineData("reset/2", "200 4096")]
    public async Task EachFaultShowsAsAClientSeesIt(string option, string seen)
    {
        Assert.True(FileFaultOption.TryParse(option, out var fault, out var every));
        FileFaultOption.Apply(server.Switches, fault, every);

        Assert.Equal(seen, await FetchAsync());
    }

    [Fact]
    public async Task EveryNthGetIsHitAndTheOthersAreSound()
    {
        // With an interval of 3, GETs 3 and 6 fail, which shows that the count starts at one and
        // carries on after a hit.
        FileFaultOption.Apply(server.Switches, FileFault.Status500, every: 3);
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            seen.Add(await FetchAsync());
        }

        Assert.Equal(["200 4096", "200 4096", "500 0", "200 4096", "200 4096", "500 0"], seen);
    }

    [Theory]
    [InlineData("--files-fault stall", FileFault.Stall, 1, null)]
    [InlineData("--files-fault Longer/10", FileFault.Longer, 10, null)]
    [InlineData("--files-fault slow", FileFault.None, 1, "--files-fault: \"slow\" is not one of None, Reset, Status500, Stall, Longer, optionally followed by /N (every Nth GET)")]
    [InlineData("--files-fault reset/0", FileFault.None, 1, "--files-fault: \"reset/0\" is not one of None, Reset, Status500, Stall, Longer, optionally followed by /N (every Nth GET)")]
    [InlineData("--files-fault", FileFault.None, 1, "--files-fault needs a value")]
    public void TheCommandLineSetsTheMode(string line, FileFault fault, int every, string? error)
    {
        var options = DevServerOptions.Parse(line.Split(' '), out var message);

        Assert.Equal(error, message);
        // A refused line returns no options, so the fault and interval given in the error cases
        // are only placeholders and are not compared.
        if (error == null)
        {
            Assert.Equal((fault, every), options!.FilesFault);
        }
    }

    // Status and body length, where it stalled, or "broken" (a reset may also discard what arrived before it).
    private async Task<string> FetchAsync()
    {
        try
        {
            return await FetchOnceAsync();
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            return "broken";
        }
    }

    private async Task<string> FetchOnceAsync()
    {
        // Returning at the headers leaves the body to be read piece by piece below; a buffered GET
        // would not show how far a stalled answer got.
        using var response = await client.GetAsync(server.BaseUrl + "/f.bin", HttpCompletionOption.ResponseHeadersRead);
        var status = (int)response.StatusCode;
        await using var body = await response.Content.ReadAsStreamAsync();
        var buffer = new byte[1 << 16];
        long total = 0;
        try
        {
            while (true)
            {
                // A stalled answer sends nothing more; a sound one finishes long before this.
                using var patience = new CancellationTokenSource(total >= 1000 ? TimeSpan.FromSeconds(2) : TimeSpan.FromSeconds(20));
                // The wait allowed is chosen anew for each read: 20 seconds until 1000 bytes are
                // in, then 2. That threshold has to match BreakAfterBytes, or a stall is noticed
                // only after the long wait.
                var n = await body.ReadAsync(buffer, patience.Token);
                if (n == 0)
                {
                    return $"{status} {total}";
                }

                total += n;
            }
        }
        catch (OperationCanceledException)
        {
            return $"{status} stalled after {total}";
        }
    }
}
