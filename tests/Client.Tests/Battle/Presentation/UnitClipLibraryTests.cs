/*
 * Checks that unit clip sets take their frames from the built atlases, and that a set built
 * without them falls back to one placeholder sprite. Both tests start a headless host, then either
 * serve the battle content or point the global resource provider at an empty directory. The
 * library is read through Clip, which throws when a name is absent, so a missing clip fails the
 * test by name.
 */
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Headless;
using Engine.Resources;

namespace Client.Tests.Battle.Presentation;

public sealed class UnitClipLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each test has its own directory, deleted again in
    /// Dispose.
    /// </summary>
    private readonly DirectoryInfo empty = Directory.CreateTempSubdirectory("no-art");

    public void Dispose()
    {
        BattleContent.Release();
        empty.Delete(true);
    }

    // The built figures give every clip its drawn frames, per side and troop; the two sides differ.
    [Fact]
    public void ClipsTakeTheirFramesFromTheBuiltAtlases()
    {
        using var host = HeadlessHost.Start();
        BattleContent.Serve();
        var left = UnitClipLibrary.Troop(ranged: false, left: true, troopId: 102);
        var right = UnitClipLibrary.Troop(ranged: false, left: false, troopId: 102);
        foreach (var clip in new[] { "stand", "run", "charge", "jinZhan_normalAttack", "dead1", "win" })
        {
            var frames = Clip(left, clip).Frames;
            Assert.True(frames.Count >= 2, clip);
            Assert.All(frames, f => Assert.StartsWith("HotUpdate/battle/Atlas/Soldiers/L_102_", Resources.PathOf(f), StringComparison.Ordinal));
            Assert.NotSame(frames[0], Clip(right, clip).Frames[0]);
        }

        Assert.NotSame(Clip(UnitClipLibrary.Hero(true, 1001), "stand").Frames[0], Clip(UnitClipLibrary.Hero(true, 1002), "stand").Frames[0]);
    }

    // Without the atlas every clip still has a visible frame, the placeholder, and the figure is logged once.
    [Fact]
    public void AMissingAtlasDrawsThePlaceholderAndLogsOnce()
    {
        using var host = HeadlessHost.Start();
        using var log = new LogCapture();
        Resources.Provider = new FolderResourceProvider(empty.FullName);
        var set = UnitClipLibrary.Troop(ranged: true, left: true);
        // Repeats the call with the same arguments, so that a second warning for the same figure
        // would break the single-warning checks below.
        UnitClipLibrary.Troop(ranged: true, left: true);

        Assert.Same(UnitClipLibrary.Placeholder, Clip(set, "run").Frames[0]);
        Assert.True(UnitClipLibrary.Placeholder.Texture.GetPixel(0, 0).A > 0.9f);
        // No troop id was passed, so this also pins that a ranged call without one asks for troop
        // 104.
        Assert.Single(log.Warnings, w => w.Contains("HotUpdate/battle/Atlas/Soldiers/L_104_stand_0", StringComparison.Ordinal));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    private static Engine.Animation.SpriteClip Clip(Engine.Animation.ClipSet set, string name) =>
        set.TryGet(name, out var clip) ? clip : throw new InvalidOperationException("no clip " + name);
}
