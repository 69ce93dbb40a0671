/*
 * Checks the JSON form of the settings record and the way formation files are saved and loaded.
 * Formation files go to the folder held in the static FomationConfig.DataFolder, so each test
 * points it at its own temporary folder and Dispose puts the old value back. LogCapture collects
 * the messages, which lets the tests tell a missing file, a damaged file and a refused name apart,
 * although Load returns null for all three.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class SettingsFilesTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old folder before it
    /// is replaced.
    /// </summary>
    private readonly string? previousFolder = FomationConfig.DataFolder;

    public SettingsFilesTests() => FomationConfig.DataFolder = folder.Path;

    public void Dispose()
    {
        FomationConfig.DataFolder = previousFolder;
        folder.Dispose();
    }

    /// <summary>
    /// The exact text matters because stored records depend on it: declaration order, no spaces,
    /// and enums as numbers (TWO is written as 2). On reading, a field that is absent keeps its
    /// default, so bSoundEnable stays true, and the unknown field is skipped.
    /// </summary>
    [Fact]
    public void SettingsRecordIsCompactJsonInFieldOrderWithEnumsAsNumbers()
    {
        var saver = new JsonSaver();
        var data = new GameData { key = "device-1", bSoundEnable = false, bSpeedRate = GameDataManager.SpeedRate.TWO };

        Assert.Equal(
            "{\"key\":\"device-1\",\"bMusicEnable\":true,\"bSoundEnable\":false,\"bNoticeBossEnable\":true," +
            "\"bNoticeEnergyFullEnable\":true,\"bNoticeEnergySupplyEnable\":true,\"bNoticeBuildFreeEnable\":true," +
            "\"bNoticeExpeditionCompleteEnable\":true,\"bNoticeStoreRefreshEnable\":true,\"bSpeedRate\":2,\"bAutoPlay\":0}",
            saver.SerializeObject(data, typeof(GameData)));

        var partial = saver.DeserializeObject<GameData>("{\"key\":\"k\",\"bMusicEnable\":false,\"bSpeedRate\":2,\"unknown\":5}")!;
        Assert.Equal(("k", false, true, GameDataManager.SpeedRate.TWO, GameDataManager.CurMotherShipMode.none),
            (partial.key, partial.bMusicEnable, partial.bSoundEnable, partial.bSpeedRate, partial.bAutoPlay));
    }

    /// <summary>
    /// A type for which the saver has no mapping is refused with an exception.
    /// </summary>
    [Fact]
    public void OnlyTheSystemsOwnRecordsAreMapped() =>
        Assert.Throws<NotSupportedException>(() => new JsonSaver().SerializeObject(new Uri("http://127.0.0.1/"), typeof(Uri)));

    [Fact]
    public void FormationFileRoundTripsAndKeepsItsFormat()
    {
        var config = new FomationConfig();
        config.configData.config = [new SingleArray { heros = [1, 2, 3] }, new SingleArray()];

        FomationConfig.Save(config, "arena");

        Assert.Equal("{\"config\":[{\"heros\":[1,2,3]},{\"heros\":null}]}", File.ReadAllText(folder.File("arena.dat")));
        var loaded = FomationConfig.Load("arena")!;
        Assert.Equal([1, 2, 3], loaded.configData.config![0].heros!);
        Assert.Null(loaded.configData.config[1].heros);
        // The save must leave nothing beside arena.dat, such as a temporary file.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// A player without a saved formation is a normal case, so the load gives null with one info
    /// line and no error.
    /// </summary>
    [Fact]
    public void MissingFormationFileIsNoneWithoutAnError()
    {
        using var log = new LogCapture();
        Assert.Null(FomationConfig.Load("nobody"));
        Assert.Empty(log.Errors);
        Assert.Equal([folder.Path + "/nobody.dat  :Load"], log.Infos);
    }

    /// <summary>
    /// The cases are a cut-off text, an object where an array belongs, a JSON null and an empty
    /// file. Even the null, which is valid JSON, counts as damage and logs exactly one error.
    /// </summary>
    [Theory]
    [InlineData("{\"config\":[{\"heros\":[1,")]
    [InlineData("{\"config\":{\"heros\":1}}")]
    [InlineData("null")]
    [InlineData("")]
    public void DamagedFormationFileIsLoggedAndReadsAsNone(string content)
    {
        using var log = new LogCapture();
        File.WriteAllText(folder.File("bad.dat"), content);
        Assert.Null(FomationConfig.Load("bad"));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Parent steps, subfolders and a drive prefix are refused by both Save and Load. Each logs one
    /// error, which makes the two expected below, and nothing is written in the folder or next to
    /// it.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/name")]
    [InlineData("..")]
    [InlineData("C:evil")]
    public void FormationNamesThatAreNotPlainAreRefused(string name)
    {
        using var log = new LogCapture();
        FomationConfig.Save(new FomationConfig(), name);
        Assert.Null(FomationConfig.Load(name));
        Assert.Equal(2, log.Errors.Count);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.Path)!, "outside.dat")));
    }
}
