using Client.Foundation;
using Client.Launch;
using Engine.Core;

namespace Client.Tests.Launch;

[Collection(MemoryBoundTests.Name)]
public sealed class UntrustedUpdateTests
{
    /// <summary>
    /// A damaged installed list is read as absent: the files on disk are checked against the offered md5, the one
    /// that differs is fetched again, the others are kept, and the list is whole again.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public async Task DamagedInstalledListIsRepairedByCheckingTheFiles(string damage)
    {
        await using var world = await UpdateWorld.CreateAsync(seed: 9);
        var site = world.Site;
        for (var i = 0; i < 8; i++)
        {
            site.Offer($"Data/f{i}.bin", site.Bytes(3_000 + i), md5Name: i % 3 == 0);
        }

        site.Write(servePackage: false);
        world.StartClient();
        var first = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !first.keepWaiting);
        world.AssertUpToDate();

        var text = File.ReadAllText(world.InstalledList);
        File.WriteAllText(world.InstalledList, damage switch
        {
            "truncated" => text[..(text.Length / 2)],
            "garbage" => "\u0001\u0002 not a list <<<",
            _ => "",
        });
        var changed = site.Offered[4].Entry.RealName;
        File.WriteAllBytes(Path.Combine(world.Installed, changed), site.Bytes(3_004));
        var getsBefore = world.Server.GetCount;

        world.StartClient();
        var mutual = new RecordingMutual();
        var second = world.StartPipeline(mutual);
        world.StepUntil(() => !second.keepWaiting);

        world.AssertUpToDate();
        Assert.Empty(mutual.Tips);

        // The offered list and the one file that differed.
        Assert.Equal(2, world.Server.GetCount - getsBefore);
        Assert.Equal([(0, 1), (1, 1)], mutual.UpdateProgress);
    }

    /// <summary>
    /// A table read whole and a plain bundle that no longer opens, both with other bytes than listed, leave the
    /// installed list when they are loaded; the next start fetches just those two again.
    /// </summary>
    [Fact]
    public async Task FilesFoundDamagedAtLoadAreFetchedAgainAtTheNextStart()
    {
        await using var world = await UpdateWorld.CreateAsync(seed: 5);
        var site = world.Site;
        site.Offer("Data/table.bin", site.Bytes(4_000));
        site.Offer("Assetbundles/Ohters/art.ab", site.Bytes(9_000), md5Name: true);
        site.Offer("Data/kept.bin", site.Bytes(2_000));
        site.Write(servePackage: false);
        world.StartClient();
        var first = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !first.keepWaiting);
        world.AssertUpToDate();

        foreach (var (entry, _) in site.Offered.Take(2))
        {
            File.WriteAllBytes(Path.Combine(world.Installed, entry.RealName.TrimStart('/')), site.Bytes(100));
        }

        HotDataContext.Instance = null;
        Assert.Throws<InvalidDataException>(() => AssetBundleManager.Instance.LoadByte("Data/table.bin"));
        Assert.Null(AssetBundleManager.Instance.Load("Assetbundles/Ohters/art.ab"));
        Assert.NotNull(AssetBundleManager.Instance.LoadByte("Data/kept.bin"));
        Assert.Equal(["Data/kept.bin"], world.AssertConsistent().Keys.Where(k => k != LevelVersion.AppVersionName));

        var getsBefore = world.Server.GetCount;
        world.StartClient();
        var second = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !second.keepWaiting);
        world.AssertUpToDate();
        Assert.Equal(3, world.Server.GetCount - getsBefore);
    }

    [Fact]
    public async Task TemporariesOfBrokenWritesAreRemovedAtStart()
    {
        await using var world = await UpdateWorld.CreateAsync();
        world.Site.Offer("Data/a.bin", world.Site.Bytes(100));
        world.Site.Write(servePackage: false);
        world.StartClient();
        var first = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !first.keepWaiting);
        string[] leftovers = [Path.Combine(world.Installed, "Data", "a.bin.17.part-write"), Path.Combine(world.Installed, "LevelVersion.xml.3.part-write")];
        foreach (var leftover in leftovers)
        {
            File.WriteAllText(leftover, "half");
        }

        world.StartClient();
        var second = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !second.keepWaiting);

        Assert.All(leftovers, l => Assert.False(File.Exists(l), l));
        world.AssertUpToDate();
    }

    /// <summary>A 1 KB entry served as 300 MB is refused as a wrong download, never read whole, announced or not.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task BodyLongerThanListedIsRefusedUnread(bool lengthAnnounced)
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("Data/small.bin", site.Bytes(1024));
        site.Offer("Data/ok.bin", site.Bytes(2000));
        site.Write(servePackage: false);
        using (var huge = File.Create(Path.Combine(site.ServedRes, "Data", "small.bin")))
        {
            huge.SetLength(300L << 20);
        }

        if (!lengthAnnounced)
        {
            world.Server.Switches.BreakAfterBytes = long.MaxValue;
            world.Server.Switches.CutShortCount = int.MaxValue;
        }

        world.StartClient();
        var mutual = new RecordingMutual();
        // What earlier tests left on the heap is not the download's: the bound is on the growth from here.
        Assert.InRange(RunMeasuringHeap(world, mutual, p => !p.keepWaiting), long.MinValue, 150L << 20);
        Assert.Equal(LevelVersion.ErrorCode.DownloadFailed, Assert.Single(mutual.Tips).Code);
        Assert.DoesNotContain("Data/small.bin", world.AssertConsistent().Keys);
    }

    /// <summary>An offered list served as 300 MB is refused unread: the address box, nothing installed.</summary>
    [Fact]
    public async Task OfferedListServedHugeIsRefusedUnread()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("Data/a.bin", site.Bytes(1_000));
        site.Write(servePackage: false);
        using (var huge = new FileStream(Path.Combine(site.ServedRes, "LevelVersion.xml"), FileMode.Append))
        {
            huge.SetLength(300L << 20);
        }

        world.StartClient();
        var mutual = new RecordingMutual();
        Assert.InRange(RunMeasuringHeap(world, mutual, p => !p.keepWaiting || mutual.Tips.Count > 0), long.MinValue, 150L << 20);
        Assert.Equal(LevelVersion.ErrorCode.HotResAddressLose, Assert.Single(mutual.Tips).Code);
        Assert.DoesNotContain("Data/a.bin", world.AssertConsistent().Keys);
    }

    /// <summary>A package record whose content lacks its listed md5 is not installed from the package; it comes singly.</summary>
    [Fact]
    public async Task PackageRecordAtOddsWithItsListComesSingly()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("Data/a.bin", site.Bytes(5_000), inPackage: true);
        site.Offer("Data/b.bin", site.Bytes(6_000), inPackage: true);
        site.PackInstead("Data/a.bin", site.Bytes(5_000));
        site.Write();

        world.StartClient();
        var pipeline = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !pipeline.keepWaiting);

        world.AssertUpToDate();
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Message.StartsWith("package record Data/a.bin", StringComparison.Ordinal));
    }

    /// <summary>A package longer than its listed size is refused before its body is fetched; the files come singly.</summary>
    [Fact]
    public async Task PackageLongerThanListedIsRefusedAndFilesComeSingly()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("Data/a.bin", site.Bytes(5_000), inPackage: true);
        site.Offer("Data/b.bin", site.Bytes(6_000), inPackage: true);
        site.Write();
        using (var package = new FileStream(Path.Combine(site.ServedRes, "appversion"), FileMode.Append))
        {
            package.Write(new byte[100_000]);
        }

        world.StartClient();
        var pipeline = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !pipeline.keepWaiting);

        Assert.Contains("longer than", pipeline.LastError, StringComparison.Ordinal);
        Assert.Equal(0, world.Server.RangedGetCount);
        world.AssertUpToDate();
    }

    /// <summary>Runs an update until <paramref name="done"/>; returns how far the managed heap grew over what earlier tests left.</summary>
    private static long RunMeasuringHeap(UpdateWorld world, RecordingMutual mutual, Func<LevelVersion, bool> done)
    {
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        var pipeline = world.StartPipeline(mutual);
        long peak = 0;
        world.StepUntil(() =>
        {
            peak = Math.Max(peak, GC.GetTotalMemory(false) - baseline);
            return done(pipeline);
        });

        return peak;
    }
}
