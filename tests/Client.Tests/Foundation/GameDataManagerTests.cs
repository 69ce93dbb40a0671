/*
 * Exercises GameDataManager's settings, kept as one JSON file per player and marked with the
 * device's key. Init takes the player from the loaded script data, reads or creates the file, and
 * passes reminders to NoticeHook, which the tests record. The constructor sets up a temporary data
 * folder, a fixed device identifier and the sample script before any Init. All of these are
 * static, so Dispose puts them back for the next test. A separate theory checks which names may
 * become file names.
 */
using Client.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Storage;

namespace Client.Tests.Foundation;

public sealed class GameDataManagerTests : IDisposable
{
    /// <summary>
    /// Everything after the key member, in the order it is written. Tests compare the whole file
    /// text, so adding, moving or renaming a setting means changing this too. Enums are stored as
    /// numbers.
    /// </summary>
    private const string Defaults =
        "\"bMusicEnable\":true,\"bSoundEnable\":true,\"bNoticeBossEnable\":true,\"bNoticeEnergyFullEnable\":true," +
        "\"bNoticeEnergySupplyEnable\":true,\"bNoticeBuildFreeEnable\":true,\"bNoticeExpeditionCompleteEnable\":true," +
        "\"bNoticeStoreRefreshEnable\":true,\"bSpeedRate\":1,\"bAutoPlay\":0}";

    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the path from before
    /// the test.
    /// </summary>
    private readonly string previousData = Application.PersistentDataPath;
    private readonly List<(bool Wanted, int Id)> notices = [];

    public GameDataManagerTests()
    {
        Application.PersistentDataPath = folder.Path;
        DeviceIdentity.DeviceUniqueIdentifier = "device-A";
        GameDataManager.Instance = new GameDataManager();
        GameDataManager.NoticeHook = (wanted, id) => notices.Add((wanted, id));
        ScriptSample.Load();
    }

    /// <summary>
    /// 880001 is the player id in the sample script.
    /// </summary>
    private string PlayerFile => folder.File("880001.dat");

    public void Dispose()
    {
        ScriptSample.Drop();
        GameDataManager.NoticeHook = static (_, _) => { };
        GameDataManager.Instance = new GameDataManager();
        DeviceIdentity.Forget();
        // The path is restored before the folder is deleted, so it no longer points into the
        // folder by then.
        Application.PersistentDataPath = previousData;
        folder.Dispose();
    }

    [Fact]
    public void FirstStartWritesTheDefaultsAndStillPassesTheNotices()
    {
        using var log = new LogCapture();
        GameDataManager.Instance.Init();

        // A missing file is reported as one error line, yet Init goes on with the defaults and
        // writes them.
        Assert.Equal(["空的 写入"], log.Errors);
        Assert.Equal("{\"key\":\"device-A\"," + Defaults, File.ReadAllText(PlayerFile));
        // The sample script has the free-build and expedition reminders due; energy 50 is below the limit 70 of level 10.
        Assert.Equal([(true, GameDataManager.NoticeBuildFree), (true, GameDataManager.NoticeExpeditionComplete)], notices);
        // Both volumes are 0.5 when the preferences hold no value.
        Assert.Equal((0.5f, 0.5f), (GameDataManager.Instance.bMusicValue, GameDataManager.Instance.bSoundValue));
    }

    [Fact]
    public void SettingsRoundTripAndVolumesComeFromThePreferences()
    {
        // Volumes live in PlayerPrefs, not in the player's file, and Init reads them, so this must
        // be set first.
        PlayerPrefs.SetFloat("bMusicValue", 0.8f);
        var manager = GameDataManager.Instance;
        manager.Init();
        manager.gameData!.bMusicEnable = false;
        manager.gameData.bNoticeExpeditionCompleteEnable = false;
        manager.gameData.bAutoPlay = GameDataManager.CurMotherShipMode.auto;
        manager.Save();

        notices.Clear();
        // A new manager has no settings in memory, so the values checked below must come from the
        // file.
        GameDataManager.Instance = new GameDataManager();
        GameDataManager.Instance.Init();

        var loaded = GameDataManager.Instance.gameData!;
        Assert.False(loaded.bMusicEnable);
        Assert.Equal(GameDataManager.CurMotherShipMode.auto, loaded.bAutoPlay);
        Assert.Equal(0.8f, GameDataManager.Instance.bMusicValue);
        // A reminder that is switched off is still passed on, with Wanted false. It is second
        // because the free-build reminder comes first.
        Assert.Equal((false, GameDataManager.NoticeExpeditionComplete), notices[1]);
        // Dispose does not clear preferences, and the first-start test expects 0.5.
        PlayerPrefs.DeleteKey("bMusicValue");
    }

    [Fact]
    public void AFileOfAnotherDeviceIsIgnoredUntilTheNextSave()
    {
        var foreign = "{\"key\":\"device-B\",\"bMusicEnable\":false}";
        File.WriteAllText(PlayerFile, foreign);

        // The key does not match device-A, so the foreign false is not taken over and the file
        // stays untouched until Save.
        GameDataManager.Instance.Init();
        Assert.True(GameDataManager.Instance.gameData!.bMusicEnable);
        Assert.Equal(foreign, File.ReadAllText(PlayerFile));

        GameDataManager.Instance.Save();
        Assert.Equal("{\"key\":\"device-A\"," + Defaults, File.ReadAllText(PlayerFile));
    }

    [Fact]
    public void MissingMembersKeepTheirDefaults()
    {
        File.WriteAllText(PlayerFile, "{\"key\":\"device-A\",\"bSoundEnable\":false,\"bSpeedRate\":2}");
        GameDataManager.Instance.Init();
        var data = GameDataManager.Instance.gameData!;
        // The number 2 is read as SpeedRate.TWO, and the absent bAutoPlay stays none.
        Assert.Equal((false, GameDataManager.SpeedRate.TWO, GameDataManager.CurMotherShipMode.none), (data.bSoundEnable, data.bSpeedRate, data.bAutoPlay));
    }

    /// <summary>
    /// The rows are a value cut off midway, text that is not JSON, a member of the wrong type and a
    /// root that is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"device-A\",\"bMusicEnable\":fal")]
    [InlineData("not json at all")]
    [InlineData("{\"key\":\"device-A\",\"bSpeedRate\":\"fast\"}")]
    [InlineData("[]")]
    public void ADamagedFileIsOneErrorLineAndTheDefaultsStay(string content)
    {
        using var log = new LogCapture();
        File.WriteAllText(PlayerFile, content);

        GameDataManager.Instance.Init();

        Assert.Single(log.Errors);
        Assert.Contains("880001.dat", log.Errors[0]);
        Assert.True(GameDataManager.Instance.gameData!.bMusicEnable);
        // Init leaves the damaged content in place instead of writing defaults over it.
        Assert.Equal(content, File.ReadAllText(PlayerFile));
        // The two reminders due in the sample script are still passed on.
        Assert.Equal(2, notices.Count);
    }

    [Fact]
    public void TwoPlayersHaveTheirOwnFilesAndAFullEnergyIsNoticed()
    {
        GameDataManager.Instance.Init();
        var pool = ScriptRuntimeManager.DataPoolObj!;
        // Walks from the login data to the player and changes its id, so the next Init works with
        // 880002.dat.
        ScriptRuntimeManager.Invoke(pool, [ScriptSample.Field("loginVo"), ScriptSample.Property("player"), ScriptSample.Property("playerId", 880002L)]);
        // The limit at level 10 is 70, so energy equal to the limit already counts as full.
        ScriptRuntimeManager.Invoke(pool, [ScriptSample.Field("roleInfo"), ScriptSample.Property("energy", 70)]);
        notices.Clear();

        GameDataManager.Instance.Init();

        Assert.True(File.Exists(PlayerFile));
        Assert.True(File.Exists(folder.File("880002.dat")));
        // The full-energy reminder is the last one passed.
        Assert.Equal((true, GameDataManager.NoticeEnergyFull), notices[^1]);
    }

    /// <summary>
    /// Separators of either kind, a drive colon, "..", empty and blank names are refused, so a name
    /// cannot lead out of the data folder.
    /// </summary>
    [Theory]
    [InlineData("880001", true)]
    [InlineData("player_7", true)]
    [InlineData("../880001", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("..", false)]
    [InlineData("C:x", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    public void OnlyPlainNamesBecomeFileNames(string name, bool plain) => Assert.Equal(plain, FileNames.IsPlainName(name));
}
