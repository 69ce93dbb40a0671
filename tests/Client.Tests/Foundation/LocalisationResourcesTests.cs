/*
 * Follows the language table from launch to update, and checks the font name taken from the
 * script's language row. Write puts text files under the fixture's streaming folder, and
 * FolderResourceProvider serves them to Resources. The tests change static state (the language
 * table, the script domain and TableSources), which Dispose resets before it drops the engine.
 */
using System.Text;
using Client.Foundation;
using Client.Tests.ScriptHost;
using Engine.Resources;

namespace Client.Tests.Foundation;

public sealed class LocalisationResourcesTests : IDisposable
{
    private readonly EngineFixture engine = new();

    public LocalisationResourcesTests()
    {
        // If an earlier test left isLoad true, Get would answer from old entries and never look
        // for the updatable table.
        LanguageMgr.isLoad = false;
        LanguageMgr.dicLanguage.Clear();
    }

    public void Dispose()
    {
        LanguageMgr.isLoad = false;
        LanguageMgr.dicLanguage.Clear();
        ScriptSample.Drop();
        TableSources.Reset();
        engine.Dispose();
    }

    [Fact]
    public void LaunchTableFirstThenTheUpdatableTableAfterTheUpdate()
    {
        // update_Title exists only in this table and new_key only in the next, so each lookup
        // reveals which table is in use.
        Write("Fix/FixLocalization.txt", "warnText_NetworkDiscnt=网络断开\nupdate_Title=更新\n");
        Write("HotUpdate/Localization.txt", "warnText_NetworkDiscnt=Network lost\\nRetry?\nnew_key=only after the update\n");
        Resources.Provider = new FolderResourceProvider(engine.Folders.Streaming);

        // The launch fills the table from the built-in file.
        LanguageMgr.LoadConfig((Resources.Load("Fix/FixLocalization", typeof(TextAsset)) as TextAsset)!.Bytes);
        Assert.Equal("网络断开", LanguageMgr.Get("warnText_NetworkDiscnt"));
        // The table counts as loaded, so Get returns the key instead of reading the updatable
        // file.
        Assert.Equal("new_key", LanguageMgr.Get("new_key"));
        Assert.Equal("missing", LanguageMgr.Get("missing"));

        // After the update the table is marked unloaded; the next lookup reads "Localization".
        LanguageMgr.isLoad = false;
        // This check must come before the next Get, which replaces the old entries.
        Assert.True(LanguageMgr.ContainsKey("update_Title"));
        Assert.Equal("Network lost\nRetry?", LanguageMgr.Get("warnText_NetworkDiscnt"));
        Assert.Equal("only after the update", LanguageMgr.Get("new_key"));
        // Loading replaces the table rather than merging into it: update_Title is gone, so its key
        // comes back.
        Assert.Equal("update_Title", LanguageMgr.Get("update_Title"));
        Assert.Equal("missing", LanguageMgr.Get("missing"));
        Assert.True(LanguageMgr.isLoad);
    }

    [Fact]
    public void WithoutAnUpdatableTableEveryLookupGivesTheKeyAndTriesAgain()
    {
        Resources.Provider = new FolderResourceProvider(engine.Folders.Streaming);
        Assert.Equal("warnText_NetworkDiscnt", LanguageMgr.Get("warnText_NetworkDiscnt"));
        Assert.False(LanguageMgr.isLoad);

        Write("HotUpdate/Localization.txt", "warnText_NetworkDiscnt=back\n");
        Resources.Provider = new FolderResourceProvider(engine.Folders.Streaming);
        // The failed lookup left isLoad false, so this one loads again and now finds the file.
        Assert.Equal("back", LanguageMgr.Get("warnText_NetworkDiscnt"));
    }

    [Theory]
    [InlineData(0, "FontCn")]
    [InlineData(2, "FontEn\nBold")]
    [InlineData(4, "")]
    [InlineData(9, "")]
    public void TheEditionFontComesFromTheScriptsLanguageRow(int edition, string font)
    {
        ScriptSample.Load();
        HotFixTables.Set(new CfgLanguageVesionVo(["1", "1", "FontCn", "FontKo", "FontEn\\nBold", "FontTw", string.Empty, "FontXmt"]));
        // The font is picked by position: edition 0 takes the third value and 2 the fifth, with
        // its escaped \n turned into a line break. Edition 4 takes the seventh, which is empty,
        // and 9 matches no font and gives an empty string rather than an exception.
        TableSources.Edition = () => edition;
        Assert.Equal(font, FontMultiLanguage.GetLanguageVersion());
    }

    [Fact]
    public void NoLanguageRowGivesNoFontName()
    {
        // Each loaded domain starts with a fresh row list, so no row from another test can be
        // found here.
        ScriptSample.Load();
        TableSources.Edition = () => 0;
        Assert.Equal(string.Empty, FontMultiLanguage.GetLanguageVersion());
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(engine.Folders.Streaming, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The sample script's language rows (a fresh list with every loaded domain).</summary>
    private static class HotFixTables
    {
        public static void Set(CfgLanguageVesionVo row) => Rows()?.Add(row);

        /// <summary>
        /// Gives null when no domain is loaded or a name doesn't resolve, and Set then adds
        /// nothing.
        /// </summary>
        private static List<CfgLanguageVesionVo>? Rows() =>
            ScriptRuntimeManager.appdomain?.GetType("HotFix_Project.TableLoader")?.GetField("LanguageVersions")?.GetValue(null) as List<CfgLanguageVesionVo>;
    }
}
