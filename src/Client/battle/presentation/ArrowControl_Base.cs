using System.Globalization;
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Rendering;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// A projectile: a pooled summoned object spawned at a shooter's socket that flies to its target unit, makes the hit
/// call it was given, shows the bullet's hit effect on a hero and goes back to its pool. The kind (straight, curve,
/// beam) is the subclass the bullet's template carries. Main thread only.
/// </summary>
/// <remarks>
/// How to add a kind: derive, read the kind's numbers in <see cref="InitModel"/> through <see cref="ReadParamters"/>
/// (a bad row lands the hit at once and pools the object), fly in followGoal, hit in atteckGoal through
/// <see cref="HitTarget"/>, and end with <see cref="Finish"/>, which always gets the object back to its pool.
/// </remarks>
public abstract class ArrowControl_Base : SummonControl
{
    /// <summary>Half-size of a target without a picture (a unit whose sprite is not set yet).</summary>
    public static readonly Vector3 DefaultExtents = new(0.8f, 1.2f, 0f);

    /// <summary>How many arguments a projectile's hit hands the strike function.</summary>
    public const int HitArgumentCount = 6;

    private static readonly object BulletSource = NormalControl.BeAttackedSource.yuanChengNormalAttackAnim_Bullet;
    private static readonly Dictionary<int, float[]?> Paramters = [];
    private static readonly HashSet<int> ReportedShort = [];
    private static readonly HashSet<int> ReportedFx = [];

    public BaseControl? shoter;
    public PropertyMgr? shoterData;
    public NormalControl? enemy;
    public int bulletId;
    public PoolMgr? curPool;
    public Func<object?[], object?[]>? bulletAttackFunc;
    public List<AnimatorMgr.CommandInfo>? commands;
    public Vector3 lastPos;
    public Vector3 extends;
    public Vector3 dir;

    /// <summary>The bullet's first row, or none when the table has none.</summary>
    protected StaticBulletVo? row;

    private Transform? front;
    private SpriteRenderer? enemyRenderer;
    private NormalControl? rendererOf;

    /// <summary>The projectile's front point ("graphic/front"; the beam's is its head's).</summary>
    public virtual Transform frontPoint => front ??= Transform.Find("graphic/front") ?? Transform;

    /// <summary>Stores [shooter, stats, target, bullet id, pool, hit function, commands]; the kind then reads its row.</summary>
    public override void InitModel(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        ISkill.LetGoBy(bulletAttackFunc);
        shoter = args[0] as BaseControl;
        shoterData = args[1] as PropertyMgr;
        enemy = args[2] as NormalControl;
        bulletId = (int)args[3]!;
        curPool = args[4] as PoolMgr;
        bulletAttackFunc = args[5] as Func<object?[], object?[]>;
        ISkill.HoldBy(bulletAttackFunc);
        commands = args.Length > 6 ? args[6] as List<AnimatorMgr.CommandInfo> : null;
        row = FirstRow(bulletId);
    }

    /// <summary>Entering followGoal: a target gone ends the flight; else the box is taken and, for a normal shape, the x axis turned onto it.</summary>
    public override void OnBeforefollowGoal()
    {
        // A dying target has no box to fly at (its body leaves the field).
        if (!Alive(enemy))
        {
            Finish();
            return;
        }

        RefreshTargetBox();
        if (row is null || row.shape_type == BulletShapeType.normal)
        {
            dir = Direction(position, lastPos);
            PointXAxis(Transform, dir);
        }
    }

    /// <summary>Leaving for good: back to the pool.</summary>
    public override void OnBeforedead() => ReturnToPool();

    /// <summary>
    /// True when the projectile's position, its front point or the middle between them lies in the target's box in
    /// x and y (z ignored), against the box stored before this frame's refresh.
    /// </summary>
    public bool CanAttack() => Touches(position, frontPoint.Position, lastPos, extends);

    /// <summary>The three-point box test of <see cref="CanAttack"/> on plain values.</summary>
    public static bool Touches(Vector3 from, Vector3 to, Vector3 center, Vector3 halfSize)
    {
        for (var i = 0; i <= 2; i++)
        {
            var p = Vector3.Lerp(from, to, i * 0.5f);
            if (MathF.Abs(p.X - center.X) <= halfSize.X && MathF.Abs(p.Y - center.Y) <= halfSize.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The target's box: the bounds of its picture ("graphic/renderer"), or a default box around its hit point. A
    /// target that is gone or dying keeps its last box: a body is taken off the field when it dies, and a projectile
    /// following it would never land.
    /// </summary>
    public void RefreshTargetBox()
    {
        if (!Alive(enemy))
        {
            return;
        }

        TargetBox(enemy, ref enemyRenderer, ref rendererOf, out lastPos, out extends);
    }

    /// <summary>The hit call with [shooter, stats, target, its stats, bullet source, commands], then the hit effect.</summary>
    protected void HitTarget()
    {
        if (bulletAttackFunc is null || IsNone(enemy) || enemy.fightData is null)
        {
            return;
        }

        var result = Hit(shoter, shoterData, enemy, bulletAttackFunc, commands);
        OnAttackedFinished(result);
    }

    /// <summary>
    /// The hit effect at the target's box centre, unless the roll missed, the row wants none, or the target is not a
    /// living hero. A bullet without a hit-effect pool logs once and shows nothing.
    /// </summary>
    public void OnAttackedFinished(CurMultiplyState? result)
    {
        if (result is null or CurMultiplyState.Miss || row is not { needExplosion: true } || enemy is not HeroControl hero || IsNone(hero))
        {
            return;
        }

        var pools = GameBttlePoolMgr.Instance;
        if (!pools.arrowFxPool.ContainsKey(bulletId))
        {
            if (ReportedFx.Add(bulletId))
            {
                Log.Error("bullet " + bulletId.ToString(CultureInfo.InvariantCulture) + " has no hit-effect pool; no hit effect");
            }

            return;
        }

        RefreshTargetBox();
        pools.SpawnBulletFx(bulletId, null, lastPos);
    }

    /// <summary>The end of a flight from any state: to dead (which pools the object), or straight back to the pool when already dead.</summary>
    protected void Finish()
    {
        if (curSummonState == SummonState.dead)
        {
            ReturnToPool();
        }
        else
        {
            SwitchState(SummonState.dead);
        }
    }

    /// <summary>
    /// The kind's numbers from the row's '|'-separated <c>paramters</c>, parsed once per bullet id. A bullet without a
    /// row, or with fewer or non-numeric fields, logs one line per id, lands its hit at once and returns to its pool.
    /// </summary>
    protected bool ReadParamters(int count, out float[] values)
    {
        if (!Paramters.TryGetValue(bulletId, out var parsed))
        {
            parsed = Parse(row, bulletId);
            Paramters[bulletId] = parsed;
        }

        if (parsed is not null && parsed.Length >= count)
        {
            values = parsed;
            return true;
        }

        if (parsed is not null && ReportedShort.Add(bulletId))
        {
            Log.Error("bullet " + bulletId.ToString(CultureInfo.InvariantCulture) + " paramters \"" + row!.paramters + "\" has " + parsed.Length.ToString(CultureInfo.InvariantCulture)
                + " fields, its kind reads " + count.ToString(CultureInfo.InvariantCulture) + "; its hits land at once");
        }

        values = [];
        if (shoterData is FightData data)
        {
            HitNow(shoter, data, enemy, bulletAttackFunc, commands);
        }

        ReturnToPool();
        return false;
    }

    /// <summary>Back to the pool it came from; an object from no pool is destroyed, so none is left flying.</summary>
    protected void ReturnToPool()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        // An idle copy keeps no unit, stat bag or command list alive, nor the skill it was shot for.
        ISkill.LetGoBy(bulletAttackFunc);
        shoter = null;
        shoterData = null;
        enemy = null;
        bulletAttackFunc = null;
        commands = null;
        enemyRenderer = null;
        rendererOf = null;

        if (curPool is not null)
        {
            curPool.Unspawn(SceneObject);
        }
        else
        {
            Destroy(SceneObject);
        }
    }

    /// <summary>A blow delivered without a flight (no pool, no projectile kind, a bad row): the hit call at once when the target lives.</summary>
    public static void HitNow(BaseControl? self, FightData fightData, NormalControl? curEnemy, Func<object?[], object?[]>? atkFunc,
        List<AnimatorMgr.CommandInfo>? commands)
    {
        if (atkFunc is null || IsNone(curEnemy) || curEnemy.IsInDeadState || curEnemy.fightData is null)
        {
            return;
        }

        Hit(self, fightData, curEnemy, atkFunc, commands);
    }

    /// <summary>A unit that is present and not in its dead state.</summary>
    protected static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] NormalControl? unit) => !IsNone(unit) && !unit.IsInDeadState;

    /// <summary>The unit vector from <paramref name="from"/> to <paramref name="to"/>, or zero when they meet.</summary>
    public static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }

    /// <summary>Turns the object in the plane so its x axis points along <paramref name="direction"/> (zero leaves it).</summary>
    public static void PointXAxis(Transform transform, Vector3 direction)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (direction.X == 0f && direction.Y == 0f)
        {
            return;
        }

        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="step"/>.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length <= step || length < 1e-6f ? to : from + (d / length * step);
    }

    /// <summary>Forgets the parsed rows and the reports, so a new battle reads the tables it has.</summary>
    internal static void ForgetRows()
    {
        Paramters.Clear();
        ReportedFx.Clear();
        ReportedShort.Clear();
    }

    /// <summary>Parses every bullet row's numbers at battle load, so no first shot of a kind parses in the fight.</summary>
    internal static void PrepareRows(IEnumerable<StaticBulletVo> rows)
    {
        foreach (var bullet in rows)
        {
            if (!Paramters.ContainsKey(bullet.id))
            {
                Paramters[bullet.id] = Parse(bullet, bullet.id);
            }
        }
    }

    private static CurMultiplyState? Hit(BaseControl? self, PropertyMgr? data, NormalControl target, Func<object?[], object?[]> atkFunc,
        List<AnimatorMgr.CommandInfo>? commands)
    {
        var args = ArgArrays.Rent(HitArgumentCount);
        try
        {
            args[0] = self;
            args[1] = data;
            args[2] = target;
            args[3] = target.fightData;
            args[4] = BulletSource;
            args[5] = commands;
            var result = atkFunc(args);
            return result is { Length: > 0 } && result[0] is CurMultiplyState state ? state : null;
        }
        finally
        {
            ArgArrays.Return(args);
        }
    }

    private static void TargetBox(NormalControl target, ref SpriteRenderer? renderer, ref NormalControl? rendererOf, out Vector3 center, out Vector3 halfSize)
    {
        if (!ReferenceEquals(rendererOf, target))
        {
            rendererOf = target;
            renderer = target.graphic?.Find("renderer")?.SceneObject.GetComponent<SpriteRenderer>();
        }

        if (renderer is not null && !IsNone(renderer) && renderer.Sprite is not null)
        {
            var bounds = renderer.Bounds;
            if (bounds.Size.X > 0f && bounds.Size.Y > 0f)
            {
                center = bounds.Center;
                halfSize = bounds.Size * 0.5f;
                return;
            }
        }

        center = target.beAttackedPos is { } hitPoint ? hitPoint.Position : target.Transform.Position;
        halfSize = DefaultExtents;
    }

    private static StaticBulletVo? FirstRow(int id)
    {
        foreach (var bullet in StaticBulletDataPool.Instatnce.bullets)
        {
            if (bullet.id == id)
            {
                return bullet;
            }
        }

        return null;
    }

    private static float[]? Parse(StaticBulletVo? bullet, int id)
    {
        var idText = id.ToString(CultureInfo.InvariantCulture);
        if (bullet is null)
        {
            Log.Error("bullet " + idText + " has no row in the bullet table; its hits land at once");
            return null;
        }

        var fields = bullet.paramters.Split('|');
        var values = new float[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            if (!float.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                Log.Error("bullet " + idText + " paramters \"" + bullet.paramters + "\": field " + i.ToString(CultureInfo.InvariantCulture) + " is not a number; its hits land at once");
                return null;
            }
        }

        return values;
    }
}
