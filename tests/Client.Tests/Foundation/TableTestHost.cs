using System.Text;
using Client.Foundation;

namespace Client.Tests.Foundation;

/// <summary>
/// In-memory table files, a captured error log and a chosen edition for the table loader; every pool's static
/// instance and every self-loading pool is forgotten on creation and on dispose.
/// </summary>
internal sealed class TableTestHost : IDisposable
{
    public TableTestHost(int edition = 0)
    {
        ForgetPools();
        Edition = edition;
        TableSources.ReadBytes = path =>
        {
            Reads[path] = Reads.GetValueOrDefault(path) + 1;
            return Files.GetValueOrDefault(path);
        };
        TableSources.LogError = Errors.Add;
        TableSources.Edition = () => Edition;
    }

    public Dictionary<string, byte[]> Files { get; } = [];

    public Dictionary<string, int> Reads { get; } = [];

    public List<string> Errors { get; } = [];

    public int Edition { get; set; }

    public void Add(string path, string text) => Files[path] = Encoding.UTF8.GetBytes(text);

    /// <summary>A text pool of (id, Chinese, English) rows; the other editions stay empty.</summary>
    public static ConfigErrorCodePool Texts(params (int Id, string Cn, string Uk)[] texts)
    {
        var pool = new ConfigErrorCodePool();
        var rows = new List<string[]>();
        foreach (var (id, cn, uk) in texts)
        {
            rows.Add([id.ToString(System.Globalization.CultureInfo.InvariantCulture), cn, string.Empty, string.Empty, uk, string.Empty, string.Empty]);
        }

        pool.AddData(rows);
        return pool;
    }

    /// <summary>Cells of a tab-separated line.</summary>
    public static string[] Cells(string line) => line.Split('\t');

    public void Dispose()
    {
        TableSources.Reset();
        ForgetPools();
    }

    /// <summary>Forgets every pool's static instance and every self-loading pool.</summary>
    public static void ForgetPools()
    {
        ConfigErrorCodePool.Instance = null;
        ConfigHeroPool.Instance = null;
        ConfigBingZhongPool.Instance = null;
        ConfigShipPool.Instance = null;
        ConfigShipSkillPool.Instance = null;
        ConfigShipBuffPool.Instance = null;
        ConfigShipEquipPool.Instance = null;
        ConfigSkillPoolV2.Instance = null;
        ConfigBuffPoolV2.Instance = null;
        ConfigBuffViewPoolV2.Instance = null;
        ConfigBuffFxPoolV2.Instance = null;
        ConfigActiveSkillViewPoolV2.Instance = null;
        ConfigShipSkillViewPoolV2.Instance = null;
        ConfigSingleFxPoolV2.Instance = null;
        ConfigAllSingleFxPoolV2.Instance = null;
        ConfigAreanFxPoolV2.Instance = null;
        ConfigInvokerSingleFxPoolV2.Instance = null;
        ConfigLiZiPaoFxPoolV2.Instance = null;
        ConfigCameraShakeInfoPoolV2.Instance = null;
        Config_Soul_Skill_Hide_Pool.Instance = null;
        ConfigZhaoHuanPoolV2.instance = null;
        StaticEctypePool.Instance = null;
        StaticBulletDataPool.Forget();
        StaticSkillAniationInfoDataPool.Forget();
        StaticFuYouPaoDataPool.Forget();
    }
}
