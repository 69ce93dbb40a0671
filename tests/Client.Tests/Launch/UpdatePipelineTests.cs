/*
 * Runs the launch update pipeline end to end against a generated site served over loopback, and
 * checks what ends up on disk and which calls reach the RecordingMutual. A test fills world.Site,
 * calls Write, then changes the served folder where it needs a fault, and only then calls
 * StartClient and StartPipeline. The pipeline moves only while frames are stepped, so StepUntil or
 * SettleUntil drives it until keepWaiting turns false. AssertConsistent compares the installed
 * list with the files on disk, and AssertUpToDate also compares it with the offer.
 */
using System.Collections.Concurrent;
using System.Text;
using Client.Foundation;
using Client.Launch;
using Engine.Core;
using Engine.Storage;

namespace Client.Tests.Launch;

public sealed class UpdatePipelineTests
{
    /// <summary>
    /// Takes one start through three sources: two built-in files, a package with the two bundles,
    /// and single downloads. Data/old.txt is both shipped and offered with the same bytes, so only
    /// the source it finally comes from is in question.
    /// </summary>
    [Fact]
    public async Task FirstRunCopiesThenPackageThenSingleFilesBringEverythingUpToDate()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        var shipped = site.Bytes(3000);
        site.Ship("Data/old.txt", shipped);
        site.Ship("Data/dropped.txt", site.Bytes(100));
        site.Offer("Data/old.txt", shipped);
        site.Offer("Assetbundles/a.ab", site.Bytes(40_000), inPackage: true);
        site.Offer("Assetbundles/b.ab", site.Bytes(5_000), md5Name: true, inPackage: true);
        site.Offer("DLL/HotFix_Project.dll", site.Bytes(9_000));
        site.Offer("Data/new.txt", site.Bytes(100));
        site.Write();
        world.StartClient();
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        world.AssertUpToDate();
        // The total of 3 is the two shipped files plus the built-in list, which counts as a step
        // of its own.
        Assert.Contains("init 1/3", mutual.Calls);
        Assert.Contains("decompress", mutual.Calls);
        // The applied package's list replaces the copied one, so the copied file that is not packaged comes again singly.
        Assert.Equal([(0, 3), (1, 3), (2, 3), (3, 3)], mutual.UpdateProgress);
        Assert.Equal(1, mutual.Completed);
        Assert.Empty(mutual.Tips);
        // Data/dropped.txt was shipped but is not offered, so its entry must be gone from the
        // final list although the first copy brought it in.
        Assert.DoesNotContain("Data/dropped.txt", world.AssertConsistent().Keys);
        // The package is stored under this name only while it is being applied; left behind, it
        // would take up space beside the files unpacked from it.
        Assert.False(File.Exists(Path.Combine(world.Installed, "appversion")));
        Assert.Equal(1, PlayerPrefs.GetInt(LevelVersion.PrefAppVersion, 0));

        // A second start finds nothing to do.
        world.StartClient();
        // A new RecordingMutual starts with no calls, so an empty UpdateProgress speaks for the
        // second start alone. StartClient replaces the engine but keeps the folders, so the
        // installed list is all that tells the pipeline nothing is due.
        var again = new RecordingMutual();
        var second = world.StartPipeline(again);
        world.StepUntil(() => !second.keepWaiting);
        Assert.Empty(again.UpdateProgress);
        world.AssertUpToDate();
    }

    /// <summary>Built-in files are copied many to a frame, each with its progress, the list last.</summary>
    [Fact]
    public async Task FirstRunCopiesManyFilesAFrameWithProgressForEach()
    {
        await using var world = await UpdateWorld.CreateAsync();
        const int files = 300;
        for (var i = 0; i < files; i++)
        {
            world.Site.Ship($"Data/d{i % 7}/f{i:D3}.txt", world.Site.Bytes(200 + i));
        }

        world.Site.Write(servePackage: false);
        // Without an offered list the run ends after the built-in copy, so the files on disk and
        // the progress calls come from that copy alone.
        File.Delete(Path.Combine(world.Site.ServedRes, "LevelVersion.xml"));
        world.StartClient();
        var mutual = new RecordingMutual();

        // Frames from the first file's progress to the last file's.
        var pipeline = world.StartPipeline(mutual);
        var frames = 0;
        // Frames of zero length keep the game clock still, so the count reflects the work done per
        // frame and not time passing while the server answers.
        world.SettleUntil(() =>
        {
            var started = mutual.Calls.Exists(c => c.StartsWith("init ", StringComparison.Ordinal));
            if (started && !mutual.Calls.Contains($"init {files + 1}/{files + 1}"))
            {
                frames++;
            }

            return !pipeline.keepWaiting;
        });

        // At most 30 frames for 300 files, which means ten or more files to a frame on average;
        // copying one file per frame would need about 300.
        Assert.InRange(frames, 0, files / 10);
        var progress = mutual.Calls.Where(c => c.StartsWith("init ", StringComparison.Ordinal)).ToList();
        // Every file k reports k and then k + 1 out of 301: 1, 2, 2, 3, 3, 4 and so on up to 300,
        // 301. The 301st step is the list, so a full count is reported only after the last file.
        Assert.Equal(Enumerable.Range(1, files).SelectMany(k => new[] { $"init {k}/{files + 1}", $"init {k + 1}/{files + 1}" }), progress);
        // One entry for each file plus the appversion head.
        Assert.Equal(files + 1, world.AssertConsistent().Count);
    }

    /// <summary>
    /// A zero-length body must still create a file, gain a list entry and count as written. Its
    /// entry claims 1 KB, since UpdateSite.Entry never lists less, so the listed size cannot be
    /// used to tell that a file is empty.
    /// </summary>
    [Fact]
    public async Task AnEmptyFileIsStoredAndListedLikeAnyOther()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("Data/empty.txt", []);
        site.Offer("Data/full.txt", site.Bytes(2_000));
        site.Write();
        world.StartClient();
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        world.AssertUpToDate();
        Assert.Empty(mutual.Tips);
        // Both files count, so a writer that skipped the empty one would give 1 here.
        Assert.Equal(2, pipeline.WriteFileCount);
    }

    /// <summary>
    /// Writers slowed at random finish in any order; the list is still head, kept entries, then downloads, each in
    /// the offered order, the same bytes every run, and every checkpoint on the way names downloads in that order.
    /// </summary>
    [Fact]
    public async Task InstalledListHasOneOrderWhateverWriterFinishesFirst()
    {
        await using var world = await UpdateWorld.CreateAsync(seed: 5);
        var site = world.Site;
        var order = new List<string>();
        for (var i = 0; i < 60; i++)
        {
            // Names run down from f59 to f00 while the offer runs up, so a list sorted by name
            // would differ from one in offered order.
            var name = $"Data/f{59 - i:D2}.bin";
            // Sizes spread between 8,000 and 47,999 bytes, so downloads also differ in length. For
            // i = 41 the product 40,877 wraps to 877, giving 8,877 bytes.
            var bytes = site.Bytes(8_000 + (i * 997 % 40_000));
            // Picks i = 4, 13, 22 and so on to 58: seven files that are shipped with the offered
            // bytes and so are kept rather than downloaded.
            if (i % 9 == 4)
            {
                site.Ship(name, bytes, md5Name: i % 7 == 0);
            }

            site.Offer(name, bytes, md5Name: i % 7 == 0);
            order.Add(name);
        }

        site.Write(servePackage: false);
        var kept = order.Where((_, i) => i % 9 == 4).ToList();
        var expected = new StringBuilder();
        // The first call with the appversion name also writes the XML prolog and the opening root
        // tag, so the head has to be added before the other entries.
        LevelVersion.AddLevelVersion(expected, new LevelVersionData { name = LevelVersion.AppVersionName, version = site.Version });
        // Except keeps the order of its first sequence, so the downloads follow the kept entries
        // in offered order.
        foreach (var name in kept.Concat(order.Except(kept)))
        {
            LevelVersion.AddLevelVersion(expected, site.Offered.Single(o => o.Entry.name == name).Entry);
        }

        var random = new Random(17);
        var seen = new ConcurrentQueue<string>();
        // The hook is called from writer threads, possibly several at once, which is why the
        // results go into a concurrent queue.
        FileWriters.BeforeStore = () =>
        {
            int wait;
            // Random is not thread-safe, so the draw is locked. The sleep stays outside the lock;
            // inside it, the writers would wait for one another and finish in a more regular
            // order.
            lock (random)
            {
                wait = random.Next(4);
            }

            Thread.Sleep(wait);
            // Takes a copy of any checkpoint list present at this moment, for the order check
            // after the runs. Early in a run there may be no list yet.
            if (File.Exists(world.InstalledList))
            {
                seen.Enqueue(File.ReadAllText(world.InstalledList));
            }
        };
        try
        {
            for (var run = 0; run < 4; run++)
            {
                // The engine is stopped before its persistent folder is deleted. Removing the
                // folder makes each of the four runs a first start, with the built-in copy and all
                // downloads done again.
                world.Host?.Dispose();
                if (Directory.Exists(Path.Combine(world.Root, "persistent")))
                {
                    Directory.Delete(Path.Combine(world.Root, "persistent"), recursive: true);
                }

                world.StartClient();
                var pipeline = world.StartPipeline(new RecordingMutual());
                world.StepUntil(() => !pipeline.keepWaiting);
                // Compares the whole text, so entry order, escaping and line ends must come out
                // the same in each run.
                Assert.Equal(expected + LevelVersion.ListEnd, File.ReadAllText(world.InstalledList));
            }
        }
        finally
        {
            // BeforeStore is static, so a hook left in place would slow the writers of later tests
            // and read this world's deleted folder.
            FileWriters.BeforeStore = null;
        }

        foreach (var text in seen)
        {
            // Kept entries and the head are taken out because they precede the downloads; what
            // remains must rise by position in the offer. A checkpoint may hold only some of the
            // downloads, so gaps are allowed but swaps are not.
            var names = LevelVersion.XmlToVerDictionary(text).Keys.Where(n => !kept.Contains(n) && n != LevelVersion.AppVersionName).ToList();
            Assert.Equal(names.OrderBy(order.IndexOf), names);
        }
    }

    /// <summary>
    /// The missing file stands between two good ones: a.txt must survive the failure, and c.txt
    /// must not be started after it. The large a.txt makes it likely that its bytes are still being
    /// handled when the 404 for the next file arrives, so finishing must wait for the write and its
    /// list entry.
    /// </summary>
    [Fact]
    public async Task NotFoundStopsTheLoopWithABoxAndKeepsWhatWasWritten()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("a.txt", site.Bytes(600_000));
        site.Offer("missing.txt", site.Bytes(10));
        site.Offer("c.txt", site.Bytes(10));
        site.Write();
        // Deleted after Write, so the list still offers the file and the server answers 404 for
        // it.
        File.Delete(Path.Combine(site.ServedRes, "missing.txt"));
        world.StartClient();
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        Assert.Equal([(LevelVersion.ErrorCode.DownloadFailed, "404 NotFound  missing.txt")], mutual.Tips);
        var list = world.AssertConsistent();
        Assert.True(list.ContainsKey("a.txt"));
        Assert.False(list.ContainsKey("c.txt"));
    }

    /// <summary>Each file is checked before it is fetched; one the check finds missing is never fetched and ends the loop with the box.</summary>
    [Fact]
    public async Task EveryDownloadIsCheckedBeforeItIsFetched()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("a.txt", site.Bytes(10));
        site.Offer("missing.txt", site.Bytes(10));
        site.Write(servePackage: false);
        File.Delete(Path.Combine(site.ServedRes, "missing.txt"));
        world.StartClient();
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        Assert.Equal([(LevelVersion.ErrorCode.DownloadFailed, "404 NotFound  missing.txt")], mutual.Tips);
        // One check for a.txt and one for missing.txt. The offered list is fetched without a
        // check, or this would be 3.
        Assert.Equal(2, world.Server.HeadCount);

        // The offered list and a.txt.
        Assert.Equal(2, world.Server.GetCount);
        Assert.Equal(["a.txt"], world.AssertConsistent().Keys.Where(k => k != LevelVersion.AppVersionName));
    }

    /// <summary>
    /// The limit is 20 × 1024 = 20,480 KB, matching the 20 that StartPipeline passes. A total equal
    /// to the limit goes through without a question; one KB more asks.
    /// </summary>
    [Theory]
    [InlineData(Reachability.ViaCarrierData, 20_480, false)]
    [InlineData(Reachability.ViaCarrierData, 20_481, true)]
    public async Task CarrierQuestionOnlyAboveTheLimit(Reachability reach, int totalKb, bool asked)
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        var e = site.Offer("big.bin", site.Bytes(2048));
        site.Write();

        // The size question reads the listed size, not the bytes.
        var xml = File.ReadAllText(Path.Combine(site.ServedRes, "LevelVersion.xml")).Replace($"sizeKB=\"{e.size}\"", $"sizeKB=\"{totalKb}\"", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(site.ServedRes, "LevelVersion.xml"), xml);
        world.StartClient();
        // Has to follow StartClient, which sets the reachability back to ViaLocalArea.
        Application.InternetReachability = reach;
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        Assert.Equal(asked, mutual.Calls.Contains("down-limit"));
    }

    /// <summary>
    /// StartClient leaves the network at ViaLocalArea, yet the refusal still counts: the pipeline
    /// puts the question by size alone, and LevelMutual.OnOutDownLimit decides by the kind of
    /// network whether a player sees it.
    /// </summary>
    [Fact]
    public async Task RefusingTheCarrierQuestionQuits()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        var e = site.Offer("big.bin", site.Bytes(2048));
        site.Write();
        var listPath = Path.Combine(site.ServedRes, "LevelVersion.xml");
        File.WriteAllText(listPath, File.ReadAllText(listPath).Replace($"sizeKB=\"{e.size}\"", "sizeKB=\"40000\"", StringComparison.Ordinal));
        world.StartClient();
        var mutual = new RecordingMutual { AnswerDownLimit = false };

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => Application.QuitRequested);

        // After a refusal the pipeline stays waiting, so code that waits on it does not carry on
        // into the game while the quit is pending.
        Assert.True(pipeline.keepWaiting);
        Assert.Empty(mutual.UpdateProgress);
    }

    /// <summary>
    /// Without an offered list there is nothing to compare, so the pipeline reports the address
    /// error once and still completes, leaving the client with the files copied from the built-in
    /// folder.
    /// </summary>
    [Fact]
    public async Task UnreachableListShowsTheAddressBoxAndCompletesWithInstalledFiles()
    {
        await using var world = await UpdateWorld.CreateAsync();
        world.Site.Ship("x.txt", world.Site.Bytes(10));
        world.Site.Write();
        File.Delete(Path.Combine(world.Site.ServedRes, "LevelVersion.xml"));
        world.StartClient();
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        Assert.Equal(LevelVersion.ErrorCode.HotResAddressLose, Assert.Single(mutual.Tips).Code);
        Assert.True(world.AssertConsistent().ContainsKey("x.txt"));
    }

    /// <summary>
    /// The served bytes are replaced by others of the same length, so only the md5 can reveal the
    /// difference. The file must be missing from the folder as well as from the list, or a later
    /// start could pick it up.
    /// </summary>
    [Fact]
    public async Task WrongDigestOnTheServerIsNeverInstalled()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("good.txt", site.Bytes(100));
        site.Offer("bad.txt", site.Bytes(100));
        site.Write();
        File.WriteAllBytes(Path.Combine(site.ServedRes, "bad.txt"), site.Bytes(100));
        world.StartClient();
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        Assert.Equal(LevelVersion.ErrorCode.DownloadFailed, Assert.Single(mutual.Tips).Code);
        var list = world.AssertConsistent();
        Assert.False(list.ContainsKey("bad.txt"));
        Assert.False(File.Exists(Path.Combine(world.Installed, "bad.txt")));
    }

    /// <summary>
    /// The first added entry climbs by its name, the second by its md5, which becomes part of the
    /// stored name when IsMd5Name is set. Both go in just before the closing tag, so the list
    /// remains well-formed.
    /// </summary>
    [Fact]
    public async Task TraversalNamesInTheOfferedListWriteNothingOutside()
    {
        await using var world = await UpdateWorld.CreateAsync();
        var site = world.Site;
        site.Offer("ok.txt", site.Bytes(10));
        site.Write();
        var listPath = Path.Combine(site.ServedRes, "LevelVersion.xml");
        var evil = "<level name=\"../../escape.txt\" sizeKB=\"1\" md5=\"00\" IsUseEncryption=\"False\" IsMd5Name=\"False\">1</level>\n"
            + "<level name=\"x/y\" sizeKB=\"1\" md5=\"../../md5escape\" IsUseEncryption=\"False\" IsMd5Name=\"True\">1</level>\n";
        File.WriteAllText(listPath, File.ReadAllText(listPath).Replace(LevelVersion.ListEnd, evil + LevelVersion.ListEnd, StringComparison.Ordinal));
        world.StartClient();
        var mutual = new RecordingMutual();

        var pipeline = world.StartPipeline(mutual);
        world.StepUntil(() => !pipeline.keepWaiting);

        // The added entries are not in site.Offered, so the exact count in this check also shows
        // that neither was listed, while ok.txt was installed normally.
        world.AssertUpToDate();
        // Two steps up from persistent/HotUpdate is the world's root, where this name would land.
        Assert.False(File.Exists(Path.Combine(world.Root, "escape.txt")));
        Assert.False(File.Exists(Path.Combine(world.Root, "md5escape")));
    }
}
