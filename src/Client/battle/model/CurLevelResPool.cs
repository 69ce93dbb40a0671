using System.Globalization;
using Client.Foundation;
using Engine.Audio;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// Templates of the current level (soldiers per side, summons, projectiles, hit effects) and the battle sounds, all
/// loaded under "HotUpdate/". A missing resource is cached as none. The template maps exist after <see cref="Init"/>.
/// Main thread only.
/// </summary>
public sealed class CurLevelResPool
{
    public List<Dictionary<int, SceneObject?>>? soliderPool;
    public Dictionary<int, SceneObject?>? zhaoHuanResPool;
    public Dictionary<int, SceneObject?>? arrowResPool;
    public Dictionary<int, SceneObject?>? arrowFxResPool;
    public List<EngineObject?> battelMusicPool;

    public CurLevelResPool()
    {
        battelMusicPool = [];
    }

    /// <summary>The current battle's pool.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static CurLevelResPool Instance
    {
        get => BattleSession.Current.ResPool;
        set => BattleSession.Current.ResPool = value ?? new CurLevelResPool();
    }

    public void Init()
    {
        soliderPool = [new Dictionary<int, SceneObject?>(), new Dictionary<int, SceneObject?>()];
        zhaoHuanResPool = [];
        arrowResPool = [];
        arrowFxResPool = [];
        InitMusic();
    }

    public void InitMusic() => battelMusicPool = [];

    /// <summary>The folder of a sound kind; beforeDead and unknown kinds have none, so the path is "/" + name.</summary>
    public static string MusicFolder(musicType type) => type switch
    {
        musicType.normalAttack => "Music/Battle/normalAttack",
        musicType.skill => "Music/Battle/skill",
        musicType.kills => "Music/Battle/kills",
        musicType.soulSound => "Music/Soul",
        musicType.sound => "Music/Sound",
        _ => string.Empty,
    };

    /// <summary>
    /// Loads a battle sound; each loaded object (or one none) is kept once in <see cref="battelMusicPool"/>. A name
    /// that could leave the resource root (a ".." segment, a rooted or drive form) gives none and one error line.
    /// </summary>
    public AudioClip? LoadMusicRes(musicType musicType, string musicName)
    {
        if (!BattleResourceName.IsPlainRelative(musicName))
        {
            Log.Error("battle sound name refused: " + musicName);
            return null;
        }

        // A family without a folder (beforeDead) has no clips.
        var folder = MusicFolder(musicType);
        if (folder.Length == 0)
        {
            return null;
        }

        var res = HotResources.Load(folder + "/" + musicName);
        if (!ContainsMusic(res))
        {
            battelMusicPool.Add(res);
        }

        return res as AudioClip;
    }

    public void ReleaseMusicResPoolRes(object?[]? args)
    {
        _ = args;
        battelMusicPool.Clear();
    }

    public void PreLoadSoliderRes(object?[] args)
    {
        var side = (SideType)args[0]!;
        var id = (int)args[1]!;
        var map = SideMap(side);
        if (!map.ContainsKey(id))
        {
            map.Add(id, LoadTemplate(SoliderPath(side, id)));
        }
    }

    public void PreLoadBulletRes(object?[] args)
    {
        var id = (int)args[0]!;
        Maps(arrowResPool).Add(id, LoadTemplate(BulletPath(id)));
    }

    public void PreLoadBulletFxRes(object?[] args)
    {
        var id = (int)args[0]!;
        Maps(arrowFxResPool).Add(id, LoadTemplate(BulletFxPath(id)));
    }

    public SceneObject? LoadSoliderRes(SideType sideType, int bingzhongId)
    {
        var map = SideMap(sideType);
        if (!map.TryGetValue(bingzhongId, out var template))
        {
            template = LoadTemplate(SoliderPath(sideType, bingzhongId));
            map[bingzhongId] = template;
        }

        return template;
    }

    public SceneObject? LoadZhaoHuanWuRes(int zhaohuanId)
    {
        var map = Maps(zhaoHuanResPool);
        if (!map.TryGetValue(zhaohuanId, out var template))
        {
            template = LoadTemplate(ZhaoHuanPath(zhaohuanId));
            map[zhaohuanId] = template;
        }

        return template;
    }

    public static string SoliderPath(SideType side, int troopId) =>
        "battle/Model/Solider/" + (side == SideType.Left ? "Blue" : "Red") + "/" + Id(troopId);

    public static string ZhaoHuanPath(int id) => "battle/Model/ZhaoHuan/" + Id(id);

    public static string BulletPath(int id) => "battle/Model/Bullet/bullet_" + Id(id);

    public static string BulletFxPath(int id) => "battle/Model/Bullet/" + Id(id) + "_explosion";

    internal static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    internal static SceneObject? LoadTemplate(string path) => HotResources.Load(path) as SceneObject;

    private bool ContainsMusic(EngineObject? res)
    {
        foreach (var item in battelMusicPool)
        {
            if (ReferenceEquals(item, res))
            {
                return true;
            }
        }

        return false;
    }

    private Dictionary<int, SceneObject?> SideMap(SideType side) =>
        soliderPool is null ? throw NotInitialised() : soliderPool[(int)side];

    private static Dictionary<int, SceneObject?> Maps(Dictionary<int, SceneObject?>? map) => map ?? throw NotInitialised();

    private static InvalidOperationException NotInitialised() => new("CurLevelResPool.Init has not run");
}
