/*
 * Drives HttpDownLoad against a real local file server whose switches cut, reset or refuse
 * answers. Each test generates a seeded file in the served folder, starts a download into the
 * client folder and polls with WaitFor, because DownLoad returns while the transfer is still
 * running. The outcome is then read from isDone, Error and the bytes on disk, and the server's
 * counters show how much was really fetched. Source and target live under one temporary root that
 * is removed at the end.
 */
using Client.Foundation;
using Client.Launch;
using DevServer.Files;

namespace Client.Tests.Launch;

public sealed class HttpDownLoadTests : IAsyncLifetime
{
    private const long LargeSize = 200L << 20;

    private readonly string root = Directory.CreateTempSubdirectory("download-tests-").FullName;
    private UpdateFileServer server = null!;

    public async Task InitializeAsync()
    {
        // RetryDelay is static, so this short pause applies to all downloads in the process and
        // stays set after the test.
        HttpDownLoad.RetryDelay = TimeSpan.FromMilliseconds(20);
        server = await UpdateFileServer.StartAsync(Path.Combine(root, "served"));
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(root, true);
    }

    [Fact]
    public void InterruptedLargeDownloadResumesToAnIdenticalFile()
    {
        var source = Generate("big.bin", LargeSize, seed: 3);
        var md5 = FileDigest.Md5Hex(source);
        var target = Path.Combine(root, "client", "big.bin");

        // First start: the body is cut, then the connection reset; the player quits half-way.
        server.Switches.BreakAfterBytes = 40L << 20;
        // The two faults end the first two bodies at 40 MiB each, so about 80 MiB are stored
        // before the third request runs undisturbed. Waiting for more than 90 MiB therefore means
        // that both faults are already behind.
        server.Switches.CutShortCount = 1;
        server.Switches.ResetCount = 1;
        var first = new HttpDownLoad();
        first.DownLoad(server.BaseUrl + "/big.bin", target);
        WaitFor(() => first.curLength > 90L << 20);
        first.Close();
        // The file may be measured only after the worker has ended, since it could still be
        // writing before that.
        Assert.True(first.Join(TimeSpan.FromSeconds(30)));
        Assert.False(first.isDone);
        var partial = new FileInfo(target).Length;
        Assert.InRange(partial, 80L << 20, LargeSize - 1);

        // Next start resumes from the bytes present.
        var rangedBefore = server.RangedGetCount;
        // A new object knows nothing of the first run, so the bytes on disk are all it can resume
        // from. The digest makes it prove the joined file as a whole.
        var second = new HttpDownLoad { ExpectedMd5 = md5 };
        second.DownLoad(server.BaseUrl + "/big.bin", target);
        WaitFor(() => second.isDone || second.Error != null);
        Assert.Null(second.Error);
        Assert.Equal(LargeSize, second.totalLength);
        Assert.Equal(md5, FileDigest.Md5Hex(target));
        Assert.True(server.RangedGetCount > rangedBefore);
        // The bound is 2 * 200 - 60 = 340 MiB for both runs together.
        Assert.True(server.BytesSent < (2 * LargeSize) - (60L << 20), "resumed downloads fetch only the rest");
    }

    /// <summary>A large download offered no size of its own (the installer) stops at its bound and writes nothing.</summary>
    [Fact]
    public void BodyPastTheBoundIsRefusedBeforeAnyByteIsWritten()
    {
        Generate("installer.bin", 3 << 20, seed: 4);
        var target = Path.Combine(root, "client", "installer.bin");
        // The file is 3 MiB and the bound 1 MiB, so the expected message names 1048576. The target
        // must not exist at all, not even as an empty file.
        var download = new HttpDownLoad { MaxLength = 1 << 20 };
        download.DownLoad(server.BaseUrl + "/installer.bin", target);
        WaitFor(() => download.isDone || download.Error != null);

        Assert.Contains("longer than the " + (1 << 20) + " allowed", download.Error);
        Assert.False(download.isDone);
        Assert.False(File.Exists(target));
    }

    [Theory]
    [InlineData(1, 21)]
    [InlineData(2, 22)]
    [InlineData(3, 23)]
    public void BodyCutMidReadIsResumedAndAcceptedOnItsFirstCopy(int drops, int seed)
    {
        var source = Generate("cut.bin", 3 << 20, seed);
        var target = Path.Combine(root, "client", "cut.bin");

        // Cut inside a hash piece, where the bytes already written must still reach the md5.
        server.Switches.BreakAfterBytes = new Random(seed).Next(1000, 900_000);
        server.Switches.ResetCount = drops;
        var download = new HttpDownLoad { ExpectedMd5 = FileDigest.Md5Hex(source) };
        download.DownLoad(server.BaseUrl + "/cut.bin", target);
        WaitFor(() => download.isDone || download.Error != null);

        Assert.Null(download.Error);
        Assert.True(download.isDone);
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(target));

        // One HEAD, then one GET per piece of body: nothing fetched a second time.
        Assert.Equal(2 + drops, download.RequestCount);
        Assert.Equal(1 + drops, server.GetCount);
    }

    [Fact]
    public void ServerIgnoringRangesRewritesFromTheStart()
    {
        var source = Generate("f.bin", 3 << 20, seed: 4);
        var target = Path.Combine(root, "client", "f.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The local file is a correct first 1 MiB, which invites a resume. As the server sends the
        // whole body anyway, appending it would leave 4 MiB instead of 3.
        File.WriteAllBytes(target, File.ReadAllBytes(source).AsSpan(0, 1 << 20).ToArray());
        server.Switches.IgnoreRanges = true;

        var download = new HttpDownLoad { ExpectedMd5 = FileDigest.Md5Hex(source) };
        download.DownLoad(server.BaseUrl + "/f.bin", target);
        WaitFor(() => download.isDone || download.Error != null);

        Assert.True(download.isDone);
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(target));
    }

    /// <summary>
    /// The longer file can be told apart by its size, but the one of equal length only by its
    /// digest, as it is all zeros.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LocalFileOfAnotherContentIsReplacedWhenTheDigestIsKnown(bool longer)
    {
        var source = Generate("g.bin", 200_000, seed: 5);
        var target = Path.Combine(root, "client", "g.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, new byte[longer ? 300_000 : 200_000]);

        var download = new HttpDownLoad { ExpectedMd5 = FileDigest.Md5Hex(source) };
        download.DownLoad(server.BaseUrl + "/g.bin", target);
        WaitFor(() => download.isDone || download.Error != null);

        Assert.True(download.isDone);
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(target));
    }

    [Fact]
    public void ServerErrorsAreRetriedAndASecondStartIsRefused()
    {
        var source = Generate("h.bin", 100_000, seed: 6);
        server.Switches.Status500Count = 3;
        var download = new HttpDownLoad();
        var target = Path.Combine(root, "client", "h.bin");
        download.DownLoad(server.BaseUrl + "/h.bin", target);

        // The second start has to be tried while the first is still busy with its retries, so
        // nothing may wait between the two calls.
        var busy = Assert.Throws<InvalidOperationException>(() => download.DownLoad(server.BaseUrl + "/h.bin", target));
        Assert.Equal(HttpDownLoad.BusyMessage, busy.Message);
        // Only isDone is awaited here, so a download that gives up shows as a timeout after 60
        // seconds rather than as its own error.
        WaitFor(() => download.isDone);
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(target));
    }

    [Fact]
    public void UrlIsExistAnswersAsTheServerDoes()
    {
        Generate("here.txt", 10, seed: 1);
        // A missing file and a text that is no URL both count as absent.
        Assert.True(HttpDownLoad.UrlIsExist(server.BaseUrl + "/here.txt"));
        Assert.False(HttpDownLoad.UrlIsExist(server.BaseUrl + "/nothere.txt"));
        Assert.False(HttpDownLoad.UrlIsExist("not a url"));

        // Nothing listens there: a network failure counts as present.
        Assert.True(HttpDownLoad.UrlIsExist("http://127.0.0.1:1/x"));
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after 60 seconds, so a download that hangs cannot block
    /// the run for ever.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "download did not finish in time");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Writes random bytes in 1 MiB blocks and trims the last one: 200,000 bytes take one pass that
    /// writes only part of its block. The same seed and length give the same content. The file is
    /// closed on return, so callers can hash or serve it at once.
    /// </summary>
    private string Generate(string name, long length, int seed)
    {
        var path = Path.Combine(root, "served", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var random = new Random(seed);
        var block = new byte[1 << 20];
        using var file = File.Create(path);
        for (long left = length; left > 0; left -= block.Length)
        {
            random.NextBytes(block);
            file.Write(block, 0, (int)Math.Min(block.Length, left));
        }

        return path;
    }
}
