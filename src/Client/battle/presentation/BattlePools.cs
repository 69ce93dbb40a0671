using System.Globalization;
using Client.Battle.Behaviour;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>
/// What the script does before and after a level, for the battles this system builds itself: the projectile and
/// hit-effect pools of every bullet id that has templates, some copies made ahead for the shots the armies will
/// fire at once, and their release with the battle.
/// </summary>
public static class BattlePools
{
    /// <summary>Copies made ahead per shooter of a bullet (and bursts per socket of a shooting skill), so no volley instantiates.</summary>
    public const int AheadPerShooter = 2;

    /// <summary>Fresh pools for every bullet row whose templates load; the reports of earlier battles forgotten.</summary>
    public static GameBttlePoolMgr Prepare(CurLevelResPool resources, ArmyManager? driver)
    {
        ArgumentNullException.ThrowIfNull(resources);
        FixUtil.FightSceneLogic.ForgetReported();
        ArrowControl_Base.ForgetRows();
        ArrowControl_Base.PrepareRows(StaticBulletDataPool.Instatnce.bullets);
        SkillManager.ForgetReportedHeroes();
        var pools = GameBttlePoolMgr.Instance;
        pools.Init();
        var args = new object?[1];
        foreach (var row in StaticBulletDataPool.Instatnce.bullets)
        {
            args[0] = row.id;
            if (resources.arrowResPool is { } shots && !shots.ContainsKey(row.id))
            {
                resources.PreLoadBulletRes(args);
            }

            if (resources.arrowFxResPool is { } bursts && !bursts.ContainsKey(row.id))
            {
                resources.PreLoadBulletFxRes(args);
            }

            if (resources.arrowResPool?.GetValueOrDefault(row.id) is not null && !pools.arrowPool.ContainsKey(row.id))
            {
                pools.InitBulletPool(args);
            }

            if (resources.arrowFxResPool?.GetValueOrDefault(row.id) is not null && !pools.arrowFxPool.ContainsKey(row.id))
            {
                pools.InitBulletFxPool(args);
            }
        }

        if (driver is not null)
        {
            MakeAhead(pools, driver);
        }

        return pools;
    }

    /// <summary>Ends the pools with the battle (their objects with them).</summary>
    public static void Release()
    {
        if (GameBttlePoolMgr.IsExist)
        {
            EngineObject.Destroy(GameBttlePoolMgr.Instance.SceneObject);
        }
    }

    // Shots at once: two per ranged unit's normal shot and two casts per socket of each hero skill that shoots;
    // every shot bursts once, so the hit-effect pools get as many.
    private static void MakeAhead(GameBttlePoolMgr pools, ArmyManager driver)
    {
        var shooters = new Dictionary<int, int>();
        var bursts = new Dictionary<int, int>();
        var sockets = new List<Engine.Transforms.Transform>();
        foreach (var unit in driver.normalList)
        {
            if (unit.fightData?.ai_Type == AIType.YuanCheng)
            {
                var bullet = unit is HeroControl shooter
                    ? (SkillManager.HeroShot(shooter.heroData.heroId, null, out var id, out _) ? id : 0)
                    : SkillManager.SoldierBulletId;
                shooters[bullet] = shooters.GetValueOrDefault(bullet) + AheadPerShooter;
            }

            if (unit is not HeroControl { heroData: { } data } hero)
            {
                continue;
            }

            foreach (var skill in data.skills)
            {
                if (ConfigActiveSkillViewPoolV2.Instance?._dataDic.GetValueOrDefault(skill.viewId) is not { } row
                    || !SkillDataV2.TryName<skill_viewtype>(row.showtype, out var kind) || kind != skill_viewtype.anim_bullet
                    || !int.TryParse(row.showtype_paramters, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bullet))
                {
                    continue;
                }

                hero.GetSkillSockets(skill.skillIndex, sockets);
                bursts[bullet] = bursts.GetValueOrDefault(bullet) + (AheadPerShooter * Math.Max(1, sockets.Count));
                sockets.Clear();
            }
        }

        foreach (var (bullet, count) in bursts)
        {
            shooters[bullet] = shooters.GetValueOrDefault(bullet) + count;
        }

        foreach (var (bullet, count) in shooters)
        {
            Fill(pools.arrowPool.GetValueOrDefault(bullet), count);
            Fill(pools.arrowFxPool.GetValueOrDefault(bullet), count);
        }
    }

    private static void Fill(PoolMgr? pool, int count)
    {
        for (var i = pool?.all.Count ?? count; i < count; i++)
        {
            pool!.PrePopulateOne(default, default);
        }
    }
}
