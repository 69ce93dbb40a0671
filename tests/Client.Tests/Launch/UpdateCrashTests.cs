using Client.Launch;

namespace Client.Tests.Launch;

public sealed class UpdateCrashTests
{
    /// <summary>
    /// The update is stopped at 50 seeded points (every change on disk is a candidate, on every thread); each time
    /// the installed list names only files with the listed bytes, and a new start on the same folder finishes the job.
    /// </summary>
    [Fact]
    public async Task KilledAnywhereTheNextStartEndsConsistent()
    {
        await using var world = await UpdateWorld.CreateAsync(seed: 7);
        var site = world.Site;
        var shipped = new List<byte[]>();
        for (var i = 0; i < 6; i++)
        {
            var b = site.Bytes(1000 + (i * 300));
            shipped.Add(b);
            site.Ship($"Data/t{i}.txt", b);
        }

        site.Offer("Data/t0.txt", shipped[0]);
        site.Offer("Data/t1.txt", shipped[1], inPackage: true);
        site.Offer("Data/t2.txt", site.Bytes(800), inPackage: true);
        for (var i = 0; i < 4; i++)
        {
            site.Offer($"Assetbundles/p{i}.ab", site.Bytes(30_000 + (i * 1000)), md5Name: i % 2 == 0, inPackage: true);
        }

        for (var i = 0; i < 12; i++)
        {
            site.Offer($"Assetbundles/s{i}.ab", site.Bytes(90_000 + (i * 7_000)), md5Name: i % 3 == 0);
        }

        site.Write();

        // One full run counts the changes an update makes.
        world.StartClient();
        UpdateCrashPoints.Arm(int.MaxValue);
        var counting = world.StartPipeline(new RecordingMutual());
        world.StepUntil(() => !counting.keepWaiting);
        var changes = UpdateCrashPoints.Passed;
        Assert.True(changes > 40, "too few crash points: " + changes);
        Assert.True(counting.JoinBackground(TimeSpan.FromSeconds(10)));

        // Each round kills one to three starts in a row on the same folder, then lets one finish; the folder is
        // emptied (a first run again) before some rounds. UPDATE_KILLS sets how many kills a longer run makes.
        var kills = int.TryParse(Environment.GetEnvironmentVariable("UPDATE_KILLS"), out var asked) && asked > 0 ? asked : 50;
        var random = new Random(2024);
        for (var done = 0; done < kills;)
        {
            if (random.Next(3) == 0)
            {
                ResetClientFolder(world);
            }

            for (var inRow = random.Next(1, 4); inRow > 0 && done < kills; inRow--, done++)
            {
                world.StartClient();
                UpdateCrashPoints.Arm(random.Next(changes));
                var killed = world.StartPipeline(new RecordingMutual());
                world.StepUntil(() => UpdateCrashPoints.Killed || !killed.keepWaiting);
                Assert.True(killed.JoinBackground(TimeSpan.FromSeconds(10)), "background work still running after the kill");
                world.AssertConsistent();
            }

            world.StartClient();
            var next = world.StartPipeline(new RecordingMutual());
            world.StepUntil(() => !next.keepWaiting);
            Assert.True(next.JoinBackground(TimeSpan.FromSeconds(10)));
            world.AssertUpToDate();
            Assert.Empty(Directory.GetFiles(world.Installed, "*" + InstallFiles.TempSuffix, SearchOption.AllDirectories));

            // No start loop: a start over a finished install fetches only the lists and saves only the installed one.
            world.StartClient();
            UpdateCrashPoints.Arm(int.MaxValue);
            var gets = world.Server.GetCount;
            var again = world.StartPipeline(new RecordingMutual());
            world.StepUntil(() => !again.keepWaiting);
            Assert.True(again.JoinBackground(TimeSpan.FromSeconds(10)));
            Assert.InRange(UpdateCrashPoints.Passed, 0, 2);
            Assert.InRange(world.Server.GetCount - gets, 1, 3);
        }
    }

    private static void ResetClientFolder(UpdateWorld world)
    {
        world.Host?.Dispose();
        var persistent = Path.Combine(world.Root, "persistent");
        if (Directory.Exists(persistent))
        {
            Directory.Delete(persistent, true);
        }
    }
}
