/*
 * Covers the pooled pop-up entries and the sprite sheet animation, mostly where their input is
 * empty. Entries are added straight through mPopEntryManager, which takes them from its pool and
 * keeps the live ones in mList; the tests compare both counts, the logged errors and the meshes
 * drawn. The log capture is opened after the host and closed before it.
 */
using System.Numerics;
using Client.Battle.Presentation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;

namespace Client.Tests.Battle.Presentation;

public sealed class PooledPopUpTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Start();
    private readonly Client.Tests.Foundation.LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    // The pool starts at 100 and grows by one for a 101st live entry; an empty text logs the quad error and shows nothing.
    [Fact]
    public void PoolGrowsPastItsHundredAndEmptyTextShowsNothing()
    {
        var pooled = new SceneObject("mPopEntryManager").AddComponent<mPopEntryManager>();
        Assert.Equal(100, pooled.pool.Count);
        var profile = new mPopEntry_Meta_Info();
        Assert.Equal(0.8f, profile.getTotalRuningTime);
        // No frame runs between the adds, so no entry can use up its 0.8 s and return to the pool;
        // the last add finds it empty.
        for (var i = 0; i < 101; i++)
        {
            pooled.AddEntry(PopEntryType.beNormalAttacked, profile, new Vector3(i, 0, 0), "");
        }

        Assert.Empty(pooled.pool);
        Assert.Equal(101, pooled.mList.Count);
        Assert.Equal(101, log.Errors.Count(e => e.Contains("4 vertices per quad. Found 0", StringComparison.Ordinal)));
        host.StepFrames(1);
        Assert.DoesNotContain(host.Draws, d => d.Kind == DrawKind.Mesh);
    }

    // The pooled renderer draws from its own plain atlas, not the floating numbers' coloured one.
    [Fact]
    public void PooledEntriesDrawTheirCharactersFromTheHudAtlas()
    {
        // The served content is shared static state, so the finally block releases it even when an
        // assertion fails.
        Client.Tests.Battle.BattleContent.Serve();
        try
        {
            var pooled = new SceneObject("mPopEntryManager").AddComponent<mPopEntryManager>();
            pooled.AddEntry(PopEntryType.beNormalAttacked, new mPopEntry_Meta_Info(), Vector3.Zero, "42 OK!");
            host.StepFrames(1);

            var hud = SpriteAtlases.Find(mPopEntryManager.AtlasName, "K")!.Texture;
            // Guards the assertion on the drawn texture: if both atlases shared one, it could not
            // tell which was used.
            Assert.NotSame(SpriteAtlases.Find(mPopEntryManagerV2.AtlasName, "4")!.Texture, hud);
            var draw = Assert.Single(host.Draws, d => d.Kind == DrawKind.Mesh);
            Assert.Same(hud, draw.Material!.MainTexture);
            // Five glyphs: the space has none and is left out.
            Assert.Equal(4 * 5, draw.Mesh!.VertexCount);
            Assert.Empty(log.Errors);
        }
        finally
        {
            Client.Tests.Battle.BattleContent.Release();
        }
    }

    [Fact]
    public void SpriteSheetWithoutFramesLogsOnceAndStaysStill()
    {
        var obj = new SceneObject("sheet");
        obj.AddComponent<MeshRenderer>();
        var sheet = obj.AddComponent<TextureAnimation>();
        // Zero rows leave no frame to show. The animation must end itself, and ten steps with a
        // single error show that it does not complain again each frame.
        sheet.rowCount = 0;
        host.StepFrames(10);

        Assert.True(sheet.isEnd);
        Assert.Single(log.Errors, e => e.Contains("0 rows", StringComparison.Ordinal));
    }
}
