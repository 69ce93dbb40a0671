/*
 * Runs the table loader against the engine's built-in resources and log instead of a test host.
 * The constructor writes the sample tables as resource files and fixes the edition, the tests load
 * through the usual entry points, and `LogProbe` collects the error lines. Pools and
 * `TableSources` are static and outlive a test, so they are cleared both before and after.
 */
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using HotFix_Project;

namespace Client.Tests.Foundation.Tables;

/// <summary>The table loader on its default sources: the resource loader's built-in files and the engine log.</summary>
public sealed class TablesThroughResourcesTests : IDisposable
{
    private readonly EngineFixture engine = new();
    private readonly LogProbe log = new();

    public TablesThroughResourcesTests()
    {
        TableTestHost.ForgetPools();
        TableSources.Reset();
        // Must follow `Reset`, which drops an edition set earlier.
        TableSources.Edition = static () => 2;
        foreach (var (path, bytes) in SampleTables.Files())
        {
            // The tables are asked for without an extension, so `.txt` is added only when the file
            // is written.
            engine.Folders.WriteBuiltIn(path + ".txt", bytes);
        }
    }

    public void Dispose()
    {
        TableSources.Reset();
        TableTestHost.ForgetPools();
        log.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void SampleSetLoadsFromBuiltInResourcesWithoutAnErrorLine()
    {
        Assert.Equal(0, TableLoader.LoadAll());

        Assert.Equal("Blaze Edge", ConfigHeroPool.Instance!.GetConfigHeroVo(1001)!.name);
        // Touching this self-loading pool before the log is checked means an error from its read
        // would be caught too.
        Assert.NotEmpty(StaticBulletDataPool.Instatnce.bullets);
        Assert.Empty(log.Errors());
    }

    /// <summary>
    /// `Reset` removes the edition fixed in the constructor, so it is read from `GameMainConfig`.
    /// It is looked up per call: changing the record changes the next text.
    /// </summary>
    [Fact]
    public void EditionComesFromTheSettingsRecord()
    {
        TableSources.Reset();
        TableTestHost.Texts((1, "一", "one"));
        var config = new SceneObject("Launch").AddComponent<GameMainConfig>();

        config.countries_version = Countries_Version.Countries_USA;
        Assert.Equal("one", FixTool.GetErrCodeText(1, []));
        config.countries_version = Countries_Version.Countries_China;
        Assert.Equal("一", FixTool.GetErrCodeText(1, []));

        EngineObject.DestroyImmediate(config.SceneObject);
        // The static reference is cleared by hand so that no settings record is left; the text
        // lookup must then throw rather than guess an edition.
        GameMainConfig.m_instance = null;
        Assert.Throws<InvalidOperationException>(() => FixTool.GetErrCodeText(1, []));
    }

    [Fact]
    public void MissingTableIsAnErrorLineInTheEngineLog()
    {
        Assert.Throws<TableLoadException>(() => FixTool.LoadData("Data/nothing_here"));

        Assert.Contains("没有找到Data/nothing_here这个资源", log.Errors());
    }

    [Fact]
    public void LoadSpriteFindsAPictureOrNothing()
    {
        var picture = new Texture2D(4, 4);
        picture.Fill(new Color(1f, 0f, 0f));
        engine.Folders.WriteBuiltIn("Icons/red.png", picture.EncodeToPng());

        Assert.NotNull(FixTool.LoadSprite("Icons/red"));
        Assert.Null(FixTool.LoadSprite("Icons/none"));
        // A missing picture is an ordinary null result, without the log line a missing table
        // leaves.
        Assert.DoesNotContain(log.Errors(), line => line.Contains("没有找到", StringComparison.Ordinal));
    }
}
