using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Client.Foundation;

/// <summary>
/// Loads and saves the per-player settings file "&lt;player id&gt;.dat" and, after loading, passes the wanted notices
/// to the device-notice hook. The script calls <see cref="Init"/> after login and <see cref="Save"/>. Main thread only.
/// </summary>
public class GameDataManager
{
    /// <summary>Notice content ids of the device-notice hook.</summary>
    public const int NoticeBuildFree = 51586;
    public const int NoticeEnergySupply = 51587;
    public const int NoticeEnergyFull = 51588;
    public const int NoticeExpeditionComplete = 51589;

    private static GameDataManager? instance;

    /// <summary>Music volume from the player preferences.</summary>
    public float bMusicValue = 0.5f;

    /// <summary>Sound volume from the player preferences.</summary>
    public float bSoundValue = 0.5f;

    /// <summary>The file's name: the player id followed by ".dat".</summary>
    public string? dataFileName;

    public JsonSaver xs = new();

    /// <summary>The settings; none until <see cref="Init"/>.</summary>
    public GameData? gameData;

    /// <summary>Battle speed setting.</summary>
    public enum SpeedRate
    {
        ONE = 1,
        TWO = 2,
    }

    /// <summary>The mother ship's casting mode.</summary>
    public enum CurMotherShipMode
    {
        none = 0,
        auto = 1,
    }

    /// <summary>The manager, made on first read; the setter replaces it.</summary>
    public static GameDataManager Instance
    {
        get => instance ??= new GameDataManager();
        set => instance = value;
    }

    /// <summary>
    /// The platform layer's device-notice hook: whether a notice is wanted, and its content id. It does nothing
    /// on this platform; hosts and tests may replace it.
    /// </summary>
    public static Action<bool, int> NoticeHook { get; set; } = static (_, _) => { };

    /// <summary>The persistent data folder.</summary>
    public static string GetDataPath() => Application.PersistentDataPath;

    /// <summary>Reads the volumes, names the file after the logged-in player, makes the default record and loads.</summary>
    public void Init()
    {
        bMusicValue = PlayerPrefs.GetFloat("bMusicValue", 0.5f);
        bSoundValue = PlayerPrefs.GetFloat("bSoundValue", 0.5f);

        var playerId = ScriptRuntimeManager.Invoke(
            ScriptRuntimeManager.DataPoolObj ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available."),
            [new("loginVo", InvokeType.Field), new("player", InvokeType.Property), new("playerId", InvokeType.Property)]);
        var idText = Convert.ToString(playerId, CultureInfo.InvariantCulture);
        if (FileNames.IsPlainName(idText))
        {
            dataFileName = FixTool.GetArrStringToString([idText, ".dat"]);
        }
        else
        {
            dataFileName = null;
            Log.Error("GameDataManager: the player id \"" + idText + "\" is not a plain file name; the settings stay in memory");
        }

        gameData = new GameData { key = DeviceIdentity.DeviceUniqueIdentifier };
        Load();
    }

    /// <summary>
    /// Adopts the stored record when it was made on this device (a damaged file is logged and the defaults stay),
    /// writes the defaults when there is no file, then asks the script about reminders and passes the notices on.
    /// </summary>
    public void Load()
    {
        var path = FilePath();
        if (path is not null)
        {
            if (xs.hasFile(path))
            {
                var stored = ReadStored(path);
                if (stored is not null && gameData is not null && stored.key == gameData.key)
                {
                    gameData = stored;
                }
            }
            else
            {
                Log.Error("空的 写入");
                if (gameData is not null)
                {
                    Save();
                }
            }
        }

        PassNotices();
    }

    /// <summary>Writes the record to the file, replacing it whole.</summary>
    public void Save()
    {
        var path = FilePath();
        if (path is null || gameData is null)
        {
            return;
        }

        xs.CreateJson(path, xs.SerializeObject(gameData, typeof(GameData)));
    }

    private string? FilePath() => dataFileName is null ? null : GetDataPath() + "/" + dataFileName;

    private GameData? ReadStored(string path)
    {
        try
        {
            var stored = xs.DeserializeObject<GameData>(xs.LoadJson(path));
            if (stored is null)
            {
                Log.Error("GameDataManager: " + path + " holds no settings record; the defaults stay until the next save");
            }

            return stored;
        }
        catch (JsonException e)
        {
            Log.Error("GameDataManager: " + path + " is damaged (" + e.Message + "); the defaults stay until the next save");
            return null;
        }
    }

    private static void PassNotices()
    {
        var diamond = ScriptRuntimeManager.GetHotEnumValue("RubyType", "DIAMOND_MANU");
        var energy = ScriptRuntimeManager.GetHotEnumValue("RubyType", "ENERGY");
        var expedition = ScriptRuntimeManager.GetHotEnumValue("RubyType", "EXPEDITION");

        // All three questions come before any notice is passed on.
        var diamondDue = ReminderDue(diamond);
        var energyDue = ReminderDue(energy);
        var expeditionDue = ReminderDue(expedition);

        if (diamondDue)
        {
            NoticeHook(Switches().bNoticeBuildFreeEnable, NoticeBuildFree);
        }

        if (energyDue)
        {
            NoticeHook(Switches().bNoticeEnergySupplyEnable, NoticeEnergySupply);
        }

        if (expeditionDue)
        {
            NoticeHook(Switches().bNoticeExpeditionCompleteEnable, NoticeExpeditionComplete);
        }

        var pool = ScriptRuntimeManager.DataPoolObj
            ?? throw new InvalidOperationException("The script's data pool (\"DataPool\") is not available.");
        var roleEnergy = (int)ScriptRuntimeManager.Invoke(pool, [new("roleInfo", InvokeType.Field), new("energy", InvokeType.Property)])!;
        var level = (int)ScriptRuntimeManager.Invoke(pool, [new("roleInfo", InvokeType.Field), new("level", InvokeType.Property)])!;
        if (roleEnergy >= Formula.GetCurShowEnergyLimit(level))
        {
            NoticeHook(Switches().bNoticeEnergyFullEnable, NoticeEnergyFull);
        }
    }

    private static bool ReminderDue(int rubyType) =>
        (bool)ScriptRuntimeManager.Invoke("GameTools", [new("GetRubyReminderView", InvokeType.Method, [rubyType])])!;

    private static GameData Switches() =>
        Instance.gameData ?? throw new InvalidOperationException("The settings manager has no record; call Init first.");
}
