/*
 * Builds resource paths from ids and fetches battle models as templates through CurLevelResPool,
 * and the name plate through HotResources. The Load methods hand back the shared template itself,
 * while the Add methods make a copy of it and hang that under the given parent. The stand ground
 * template is the one thing an instance keeps: it stays from its first successful load until Init
 * or one of the release methods clears it.
 */
using System.Numerics;
using Client.Foundation;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Model;

/// <summary>Hero models, the hero name plate and the pre-battle stand, loaded under "HotUpdate/". Main thread only.</summary>
public sealed class HeroResUnitPool
{
    private static HeroResUnitPool? _instance;

    public SceneObject? dragHeroStandGround;

    public static HeroResUnitPool Instance
    {
        // Made on the first read. The ??= has no lock, so it relies on main-thread use: two
        // threads could each make a pool and hold different stand grounds.
        get => _instance ??= new HeroResUnitPool();
        set => _instance = value;
    }

    public void Init()
    {
        Log.Info(" HeroResUnitPool Init");
        dragHeroStandGround = null;
    }

    /// <summary>
    /// The first argument must be a boxed int; a null array, an empty one or a boxed long throws
    /// here. The result is dropped because only the loading matters.
    /// </summary>
    public void PreLoadHeroRes(object?[] args) => _ = LoadHeroRes((int)args[0]!);

    /// <summary>Pre-loads today's world boss: the script's server time gives the weekday (Monday 1 … Sunday 7).</summary>
    public void LoadBossRes(object?[]? args)
    {
        _ = args;
        var now = (DateTime)ScriptRuntimeManager.Invoke("GameTools", [new("GetDateTimeFromServerTime", InvokeType.Method)])!;
        var weekday = WeekdayNumber(now.DayOfWeek);
        var row = ScriptRuntimeManager.Invoke("StaticDataPool", [
            new("staticWorldBossDetailVoPool", InvokeType.Field),
            new("GetVoData", InvokeType.Method, [weekday]),
        ]);
        // A weekday without a row has no boss to load, so this ends quietly.
        if (row is null)
        {
            return;
        }

        var bossId = (int)ScriptRuntimeManager.Invoke(row, [new("boss_id", InvokeType.Property)])!;
        _ = CurLevelResPool.LoadTemplate(BossPath(bossId));
    }

    /// <summary>
    /// DayOfWeek counts Sunday as 0 and already has Monday to Saturday as 1 to 6, so only Sunday
    /// moves: Wednesday gives 3, Sunday 7.
    /// </summary>
    public static int WeekdayNumber(DayOfWeek day) => day == DayOfWeek.Sunday ? 7 : (int)day;

    public SceneObject? LoadHeroRes(int heroId) => CurLevelResPool.LoadTemplate(HeroPath(heroId));

    public SceneObject? LoadDragHeroRes(int heroId) => LoadHeroRes(heroId);

    public SceneObject? LoadHeroAnimRes(int heroId) => CurLevelResPool.LoadTemplate(HeroAnimPath(heroId));

    public EngineObject? LoadHeroNameRes() => HotResources.Load(HeroNamePath);

    public SceneObject? AddHeroAnimModelSceneObject(int heroId, SceneObject parent)
    {
        var template = LoadHeroAnimRes(heroId);
        var copy = template is null ? null : EngineObject.Instantiate(template);
        if (copy is null)
        {
            Log.Info("hero animated model template does not exist: " + CurLevelResPool.Id(heroId));
            return null;
        }

        copy.Transform.SetParent(parent.Transform, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        // The template's own scale is kept while position and rotation are reset. The template
        // cannot be null here, since that case returned above with a null copy.
        copy.Transform.LocalScale = template!.Transform.LocalScale;
        copy.Transform.LocalRotation = Quaternion.Identity;
        return copy;
    }

    public SceneObject? AddHeroNameSceneObject(SceneObject parent)
    {
        var template = LoadHeroNameRes();
        // The type test covers a missing template, a failed copy and a copy that is no
        // SceneObject; each is logged as a missing template.
        if ((template is null ? null : EngineObject.Instantiate(template)) is not SceneObject copy)
        {
            Log.Error("hero name plate template does not exist: " + HeroNamePath);
            return null;
        }

        copy.Transform.SetParent(parent.Transform, false);
        return copy;
    }

    /// <summary>
    /// Only a found template is remembered: after a failed load the field stays null and the next
    /// call tries again.
    /// </summary>
    public SceneObject? Load_ReadyFight_HeroGroundStand() =>
        dragHeroStandGround ??= CurLevelResPool.LoadTemplate(BattleResourcePath.Map.ReadyFightScene.readyFight_heroGroundStand);

    public void ReleaseStandGroundRes(object?[]? args)
    {
        _ = args;
        dragHeroStandGround = null;
    }

    public void Release(object?[]? args)
    {
        _ = args;
        dragHeroStandGround = null;
    }

    public const string HeroNamePath = "battle/Model/HeroAnim/Top_Hero_Name";

    public static string HeroPath(int heroId) => "battle/Model/Hero/" + CurLevelResPool.Id(heroId);

    public static string HeroAnimPath(int heroId) => "battle/Model/HeroAnim/" + CurLevelResPool.Id(heroId);

    public static string BossPath(int bossId) => "battle/Model/BOSS/" + CurLevelResPool.Id(bossId);
}
