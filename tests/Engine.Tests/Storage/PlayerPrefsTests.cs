/*
 * Tests the preference store against a real file in a temporary folder: values are written, saved
 * and read back through a second store, damaged files are opened, and the static PlayerPrefs is
 * pointed at the same folder.
 */
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("prefs");

    private string FilePath => Path.Combine(folder.FullName, PlayerPrefs.FileName);

    public void Dispose() => folder.Delete(true);

    [Fact]
    public void ValuesSurviveSaveAndReopenWithTheirTypes()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("appversion", 1);
        store.SetInt("5001_1003", int.MinValue);
        store.SetFloat("bMusicValue", 0.1f);
        store.SetFloat("odd", float.PositiveInfinity);
        store.SetString("apk_md5", "d41d8cd98f00b204e9800998ecf8427e");
        store.SetString("text", "многоязычный \"quoted\"\n");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        // A second store has none of the first one's memory, so what it returns must come from the
        // file.
        var again = new PreferenceStore(FilePath);

        Assert.Equal(1, again.GetInt("appversion"));
        Assert.Equal(int.MinValue, again.GetInt("5001_1003"));
        Assert.Equal(0.1f, again.GetFloat("bMusicValue"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("odd"));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", again.GetString("apk_md5"));
        Assert.Equal("многоязычный \"quoted\"\n", again.GetString("text"));
        Assert.False(again.HasKey("gone"));
        // A key holds one type; reading it as another gives the default.
        Assert.Equal(0.5f, again.GetFloat("appversion", 0.5f));
        Assert.Equal("", again.GetString("bMusicValue"));
        // Saving must leave no temporary or backup file beside the preferences.
        Assert.Equal([PlayerPrefs.FileName], Directory.GetFiles(folder.FullName).Select(Path.GetFileName));
    }

    /// <summary>
    /// The rows are a cut-off file, a wrong root, a text where a number belongs, a number beyond
    /// the int range (the maximum is 2147483647), an unknown section, and zero bytes.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"a\":\"seven\"}}")]
    [InlineData("{\"ints\":{\"a\":99999999999}}")]
    [InlineData("{\"mystery\":{}}")]
    [InlineData("\0\0\0\0")]
    public void DamagedFileIsLoggedAndReadAsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        // Clears earlier entries so that the single error counted below comes from opening this
        // file.
        Log.ClearCaptured();

        var store = new PreferenceStore(FilePath);

        Assert.False(store.HasKey("a"));
        var errors = Log.Captured.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Single(errors);
        Assert.Contains(FilePath, errors[0].Message, StringComparison.Ordinal);

        // The next save replaces the damaged file with a good one.
        store.SetInt("a", 3);
        store.Save();
        Assert.Equal(3, new PreferenceStore(FilePath).GetInt("a"));
    }

    [Fact]
    public void StaticPrefsLiveInThePersistentDataFolder()
    {
        // The path must be set before the first PlayerPrefs call, so that the preferences file
        // lands in this test's folder.
        Application.PersistentDataPath = folder.FullName;
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString("appversion_md5", "abc");
        // Reopening drops the values in memory; the test makes no Save call, yet the string must
        // already be on disk.
        PlayerPrefs.Reopen();

        Assert.Equal("abc", PlayerPrefs.GetString("appversion_md5"));
        Assert.True(File.Exists(FilePath));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("bSoundValue", 0.5f));
    }
}
