using System.Globalization;
using System.Numerics;
using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// The battle's projectile and hit-effect pools, one of each per bullet id, on an object kept across scene loads.
/// The script (or the battle builder) reads <see cref="Instance"/>, calls <see cref="Init"/>, then the two pool
/// builders for each bullet id of the level; <see cref="Release"/> ends it with the battle map. Main thread only.
/// </summary>
public sealed class GameBttlePoolMgr : Component
{
    private static GameBttlePoolMgr? _instance;

    // The names are made once per id: a hit effect per landed shot must not build a string.
    private static readonly Dictionary<int, string> FxNames = [];

    public Dictionary<int, PoolMgr> arrowPool = [];
    public Dictionary<int, PoolMgr> arrowFxPool = [];

    /// <summary>Never created or used; kept for the script's view of the class.</summary>
    public List<Dictionary<int, PoolMgr>>? soliderPool;

    private Action<SceneObject>? unSpawnFx;

    /// <summary>The live manager: the one held, else one found in the scene, else a new object named after the class.</summary>
    public static GameBttlePoolMgr Instance
    {
        get
        {
            if (IsNone(_instance))
            {
                _instance = SceneObject.FindObjectOfType<GameBttlePoolMgr>()
                    ?? new SceneObject(typeof(GameBttlePoolMgr).FullName!).AddComponent<GameBttlePoolMgr>();
                SceneObjectExtension.KeepAcrossScenes(_instance.SceneObject);
            }

            return _instance!;
        }
    }

    /// <summary>Whether a manager is held and its object not destroyed.</summary>
    public static bool IsExist => !IsNone(_instance) && !IsNone(_instance!.SceneObject);

    /// <summary>Empties both maps; the old pools' objects stay under this object until <see cref="Release"/>.</summary>
    public void Init()
    {
        Debugger.Log(" GameBttlePoolMgr ");
        arrowPool = [];
        arrowFxPool = [];
    }

    /// <summary>The projectile pool of bullet id args[0], from the level's loaded template.</summary>
    public void InitBulletPool(object?[] args) => AddPool(args, CurLevelResPool.Instance.arrowResPool, arrowPool, "projectile");

    /// <summary>The hit-effect pool of bullet id args[0], from the level's loaded template.</summary>
    public void InitBulletFxPool(object?[] args)
    {
        AddPool(args, CurLevelResPool.Instance.arrowFxResPool, arrowFxPool, "hit effect");
        // The hand-back and the effect's name are made with the pool, not at the first hit.
        unSpawnFx ??= UnSpawnFx;
        _ = FxName((int)args[0]!);
    }

    /// <summary>
    /// A hit effect of the bullet id at the position, named id + "explosionFx"; its auto-destroy hands it back here.
    /// An id without a hit-effect pool fails with the id.
    /// </summary>
    public SceneObject SpawnBulletFx(int bulletId, string? name, Vector3 pos)
    {
        _ = name;
        if (!arrowFxPool.TryGetValue(bulletId, out var pool))
        {
            throw new KeyNotFoundException("no hit-effect pool for bullet " + bulletId.ToString(CultureInfo.InvariantCulture));
        }

        var fx = pool.Spawn(pos, Quaternion.Identity);
        fx.Name = FxName(bulletId);
        if (fx.GetComponent<CFX_AutoDestroy>() is { } auto)
        {
            auto.destroySignal = unSpawnFx ??= UnSpawnFx;
            auto.poor = pool;
        }

        return fx;
    }

    /// <summary>Hands a finished hit effect back to the pool its auto-destroy names.</summary>
    public void UnSpawnFx(SceneObject fx)
    {
        ArgumentNullException.ThrowIfNull(fx);
        if (fx.GetComponent<CFX_AutoDestroy>() is not { } auto)
        {
            return;
        }

        auto.destroySignal = null;
        auto.poor?.Unspawn(fx);
    }

    // A destroyed manager is forgotten at once, so nothing it pooled (nor the units those copies aimed at) stays reachable.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        arrowPool.Clear();
        arrowFxPool.Clear();
    }

    /// <summary>Destroys the battle map root (when a background runs) and this manager's object with every pool.</summary>
    public void Release(object?[]? args)
    {
        _ = args;
        if (BgControl.current is { } bg && bg.parentGo is { } map)
        {
            Destroy(map);
        }

        Destroy(SceneObject);
    }


    private static string FxName(int bulletId)
    {
        if (!FxNames.TryGetValue(bulletId, out var name))
        {
            name = bulletId.ToString(CultureInfo.InvariantCulture) + "explosionFx";
            FxNames[bulletId] = name;
        }

        return name;
    }

    private void AddPool(object?[] args, Dictionary<int, SceneObject?>? templates, Dictionary<int, PoolMgr> pools, string what)
    {
        ArgumentNullException.ThrowIfNull(args);
        var id = (int)args[0]!;
        var text = id.ToString(CultureInfo.InvariantCulture);
        if (templates is null || !templates.TryGetValue(id, out var template) || template is null)
        {
            throw new KeyNotFoundException("no " + what + " template loaded for bullet " + text);
        }

        if (pools.ContainsKey(id))
        {
            throw new ArgumentException("bullet " + text + " already has a " + what + " pool");
        }

        pools.Add(id, new PoolMgr(template, Transform, null, null));
    }
}
