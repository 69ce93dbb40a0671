using System.Globalization;
using System.Numerics;
using Client.Battle.Behaviour;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Model;

/// <summary>Set-up of an army from the battle record: its hero, its soldiers, their places and its state machine.</summary>
public partial class ArmyControlV2
{
    public const string HeroTopResPath = "battle/Model/HeroTopRes";
    public const string TutorialFightStart = "newBattleGuidefightStart";

    private static readonly Vector3 ParkedPosition = new(0f, 10000f, 0f);
    private static readonly Vector3 HeadBarOffset = new(0.025f, -0.03f, 0f);

    /// <summary>
    /// Takes the placement record; with <paramref name="needAutoCreateUnits"/> creates (or reuses) the hero and the
    /// soldiers of the record's army index and places them in formation. A missing record, template or hero object
    /// fails before any unit of the army is made, with the army and the id in the message.
    /// </summary>
    public void Init(SideControl side, ArmyData data, bool needAutoCreateUnits)
    {
        ArgumentNullException.ThrowIfNull(side);
        ArgumentNullException.ThrowIfNull(data);
        sideControl ??= side;
        armyData = data;
        if (needAutoCreateUnits)
        {
            CreateUnits(side, data);
        }

        InitView();
    }

    /// <summary>The hero object made by the script's instantiation manager, parked out of view and linked to this army.</summary>
    public HeroControl SpawnHeroControl(int heroId, bool isLeft)
    {
        var made = InstantiateHeroModel(heroId, isLeft);
        if (made is not SceneObject obj || obj.GetComponent<HeroControl>() is not { } hero)
        {
            if (made is SceneObject wrong)
            {
                Destroy(wrong);
            }

            throw new InvalidOperationException("Army " + Name + ": the script gave no hero object for hero " + Id(heroId) + ".");
        }

        Park(obj);
        obj.Name = Name + ":" + Id(heroId) + ":" + (ConfigHeroPool.Instance?.GetConfigHeroVo(heroId)?.name ?? string.Empty);
        hero.isFacingRight = isLeft;
        if (obj.Transform.Find("topHUD_bg/text") is { } bar)
        {
            if (bar.SceneObject.GetComponent<SpriteRenderer>() is { } renderer)
            {
                renderer.Sprite = FixTool.LoadSprite(HeroTopResPath + "/" + (isLeft ? "buleHpSlider" : "littleHpSlider"));
            }

            bar.LocalPosition = HeadBarOffset;
        }

        AddFighter(hero);
        hero.animatorMgr?.SetAnimationClip(AnimationClipNameEnum.stand, null, null);
        return hero;
    }

    /// <summary>A soldier from the side's template of that troop type.</summary>
    public NormalControl SpawnSoliderControl(int index, int bingZhongId, bool isLeft)
    {
        var template = CurLevelResPool.Instance.LoadSoliderRes(isLeft ? SideType.Left : SideType.Right, bingZhongId)
            ?? throw new InvalidOperationException("Army " + Name + ": no soldier template for troop " + Id(bingZhongId) + ".");
        return SpawnSoliderControl(index, template, isLeft);
    }

    /// <summary>A copy of <paramref name="template"/> named army + ":" + index under the driver's soldier holder.</summary>
    public NormalControl SpawnSoliderControl(int index, SceneObject template, bool isLeft)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.GetComponent<NormalControl>() is null)
        {
            throw new InvalidOperationException("Army " + Name + ": the soldier template " + template.Name + " has no fighting unit.");
        }

        var obj = Instantiate(template);
        Park(obj);
        obj.Name = Name + ":" + Id(index);

        var unit = obj.GetComponent<NormalControl>()!;
        unit.isFacingRight = isLeft;
        AddFighter(unit);
        return unit;
    }

    /// <summary>The script's preload of a hero: [SideType, row, col, heroId] of an existing army object.</summary>
    public static HeroControl? PreCreateHeroControl(object?[]? args)
    {
        if (args is not { Length: 4 } || args[3] is not int heroId || PreloadArmy(args, out var side) is not { } army)
        {
            Log.Error("PreCreateHeroControl: expected [SideType, int row, int col, int heroId] of an existing army, got " + SideControl.Describe(args));
            return null;
        }

        return Guarded(army, "hero " + Id(heroId), () => army.SpawnHeroControl(heroId, side == SideType.Left));
    }

    /// <summary>The script's preload of a soldier: [SideType, row, col, index, troop id] of an existing army object.</summary>
    public static NormalControl? PreCreateSolider(object?[]? args)
    {
        if (args is not { Length: 5 } || args[3] is not int index || args[4] is not int troopId || PreloadArmy(args, out var side) is not { } army)
        {
            Log.Error("PreCreateSolider: expected [SideType, int row, int col, int index, int troopId] of an existing army, got " + SideControl.Describe(args));
            return null;
        }

        return Guarded(army, "troop " + Id(troopId), () => army.SpawnSoliderControl(index, troopId, side == SideType.Left));
    }

    /// <summary>
    /// Takes a half-made army out of the battle without a death: its units leave the driver, its objects are
    /// destroyed, and its side and the driver forget it. Used when set-up fails.
    /// </summary>
    internal void Discard()
    {
        var driver = ArmyManager.Current;
        foreach (var unit in nomalControlList)
        {
            unit.destroySignal = null;
            driver?.normalList.Remove(unit);
            Destroy(unit.SceneObject);
        }

        nomalControlList.Clear();
        soliderControlList.Clear();
        heroControl = null;
        UnsubscribeGameOver();
        sideControl?.allArmyList.Remove(this);
        driver?.allArmyControlList.Remove(this);
        destroySignal.Clear();
        isDead = true;
        Destroy(SceneObject);
    }

    private void CreateUnits(SideControl side, ArmyData data)
    {
        var shared = GlobalShareFightData.Instance;
        var isLeft = data.sideType == SideType.Left;
        var heros = isLeft ? shared.leftHeros : shared.rightHeros;
        var soliders = isLeft ? shared.leftSoliders : shared.rightSoliders;
        if (!heros.TryGetValue(data.index, out var heroData))
        {
            throw new KeyNotFoundException("Army " + Name + ": the battle record has no hero for army index " + Id(data.index) + ".");
        }

        if (!soliders.TryGetValue(data.index, out var soliderDatas))
        {
            throw new KeyNotFoundException("Army " + Name + ": the battle record has no soldiers for army index " + Id(data.index) + ".");
        }

        var withSoldiers = WantsSoldiers();
        if (withSoldiers)
        {
            CheckSoldierTemplates(data.sideType, soliderDatas);
        }

        var map = ArmyMap.Create(this, side.sideType, soliderDatas.Count);
        var hero = heroControl ?? SpawnHeroControl(heroData.heroId, side.sideType == SideType.Left);
        Place(hero, map.AssignPosForHero(side.sideType).pos);
        hero.Init(this, heroData);
        heroData.owner = hero;
        hero.reBornSign = false;
        if (isFangZhu)
        {
            hero.SetViewScale(false, 0.1f);
        }

        if (!withSoldiers)
        {
            return;
        }

        for (var i = 0; i < soliderDatas.Count; i++)
        {
            var record = soliderDatas[i];
            var unit = FindUnit(Name + ":" + Id(i)) ?? SpawnSoliderControl(i, record.bingzhongId, side.sideType == SideType.Left);
            Place(unit, map.AssignPosForSolider(side.sideType, i).pos);
            unit.Init(this, record);
            record.owner = unit;
        }
    }

    // Every template the soldiers need, checked before the first unit is made, so a failure leaves nothing behind.
    private void CheckSoldierTemplates(SideType side, List<FightData> records)
    {
        for (var i = 0; i < records.Count; i++)
        {
            if (FindUnit(Name + ":" + Id(i)) is null && CurLevelResPool.Instance.LoadSoliderRes(side, records[i].bingzhongId) is null)
            {
                throw new InvalidOperationException("Army " + Name + ": no soldier template for troop " + Id(records[i].bingzhongId) + ".");
            }
        }
    }

    // The tutorial's fight-start state makes soldiers only when the start-up settings ask for them.
    private static bool WantsSoldiers()
    {
        var state = ScriptRuntimeManager.Invoke(
            "GameStateManager",
            [new("Instance", InvokeType.Property), new("fsm", InvokeType.Field), new("curStateName", InvokeType.Field)]) as string;
        return state != TutorialFightStart || (GameMainConfig.Instance?.needNewGuideSolider ?? false);
    }

    private static object? InstantiateHeroModel(int heroId, bool isLeft)
    {
        var manager = (object?)ScriptRuntimeManager.ResourcesInstantiateManager
            ?? ScriptRuntimeManager.Invoke("ResourcesInstantiateManager", [new("Instance", InvokeType.Property)]);
        if (manager is null)
        {
            return null;
        }

        return ScriptRuntimeManager.Invoke(manager, [new("InstantiateModel", InvokeType.Method, [heroId, isLeft, (int)FixAppConst.ResourceInstantiateDestroyTimeType.Time_5])]);
    }

    private NormalControl? FindUnit(string name)
    {
        foreach (var unit in nomalControlList)
        {
            if (!IsNone(unit) && unit.Name == name)
            {
                return unit;
            }
        }

        return null;
    }

    // Out of view under the driver's unit holder until set-up places it; heroes too, so the battle's objects stay together.
    private static void Park(SceneObject obj)
    {
        obj.Transform.Position = ParkedPosition;
        if (ArmyManager.Current?.soliderPool is { } holder)
        {
            obj.Transform.SetParent(holder, true);
        }
    }

    private static void Place(NormalControl unit, Vector2 pos) => unit.Transform.Position = new Vector3(pos.X, pos.Y, 0f);

    private static ArmyControlV2? PreloadArmy(object?[] args, out SideType side)
    {
        side = default;
        if (args[0] is not SideType s || args[1] is not int row || args[2] is not int col || ArmyManager.Current is not { } driver)
        {
            return null;
        }

        side = s;
        return driver.sides[(int)s].FindArmy(SideControl.ArmyName(row, col));
    }

    private static T? Guarded<T>(ArmyControlV2 army, string what, Func<T> spawn)
        where T : class
    {
        try
        {
            return spawn();
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or InvalidCastException)
        {
            Log.Error("Army " + army.Name + " (" + what + "): " + e.Message);
            return null;
        }
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
