using System.Numerics;
using Client.Battle.Model;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Melee hit sparks: answers "trigger_jinzhan_baodian_effect" [attacker, its data, struck unit, list name] by
/// spawning each spark of the list after its delay (frames at 30 a second, game time) under the struck unit's hit
/// point, turned by its angle (negated unless the attacker stands to the right). Lists and templates are read once
/// per manager, sparks are pooled and go back when they end, and waiting sparks sit in one queue stepped here, so
/// a hit allocates nothing once warm. Destroying the manager drops the waiting sparks.
/// </summary>
public sealed class FxSpawnMgr : View
{
    public const string SpawnConfigPath = "battle/FX/normalAttackBaoDian/SpawnConfig/";
    public const string SparkPath = "battle/FX/normalAttackBaoDian/";

    /// <summary>Hits of one hero whose sparks can be alive at once (a spark lives well under a strike's interval).</summary>
    public const int HitsOverlapping = 2;

    /// <summary>Heroes whose sparks a struck unit's hit point has room for at once.</summary>
    public const int HeroesOnOneTarget = 3;

    public readonly List<string> noticonsts = [FixNotiConst.trigger_jinzhan_baodian_effect];

    private readonly Dictionary<string, trigger_jinzhan_baodian_effect?> lists = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<SceneObject>> pools = new(StringComparer.Ordinal);
    private readonly List<Pending> pending = [];
    private readonly List<Engine.Rendering.ParticleSystem> systems = [];
    private Action<SceneObject>? recycle;

    /// <summary>Sparks waiting for their delay.</summary>
    public int WaitingCount => pending.Count;

    public override void OnMessage(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Name == FixNotiConst.trigger_jinzhan_baodian_effect && message.Body is object?[] body)
        {
            SpawnBaoDian(body);
        }
    }

    public void SpawnBaoDian(object?[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Length < 4 || body[0] is not HeroControl attacker || body[2] is not NormalControl struck || IsNone(struck) || body[3] is not string name)
        {
            return;
        }

        if (!lists.TryGetValue(name, out var list))
        {
            list = HotResources.Load<trigger_jinzhan_baodian_effect>(SpawnConfigPath + name);
            lists.Add(name, list);
        }

        if (list is null)
        {
            return;
        }

        var attackerRight = attacker.Transform.Position.X > struck.Transform.Position.X;
        foreach (var entry in list.baodians)
        {
            pending.Add(new Pending(Time.TimeSinceStart + (entry.delay / 30f), entry, struck, attackerRight));
        }
    }

    /// <summary>
    /// Reads every spark list and its templates at battle load and makes the sparks ahead: of each kind, as many as
    /// the heroes of <paramref name="units"/> (only heroes spark) can show at once, each hit of one list and the
    /// next overlapping it. Without units one of each kind is made.
    /// </summary>
    public void Preload(IReadOnlyList<NormalControl>? units = null)
    {
        var heroes = 0;
        foreach (var unit in units ?? [])
        {
            heroes += unit is HeroControl ? 1 : 0;
        }

        var perKind = new Dictionary<string, int>(StringComparer.Ordinal);
        var waiting = 0;
        foreach (var list in HotResources.LoadAll<trigger_jinzhan_baodian_effect>(SpawnConfigPath.TrimEnd('/')))
        {
            lists.TryAdd(list.Name, list);
            waiting = Math.Max(waiting, list.baodians.Count);
            foreach (var group in list.baodians.GroupBy(e => e.fxName, StringComparer.Ordinal))
            {
                perKind[group.Key] = Math.Max(perKind.GetValueOrDefault(group.Key), group.Count());
            }
        }

        foreach (var (fxName, inOneList) in perKind)
        {
            var want = Math.Max(1, heroes * inOneList * HitsOverlapping);
            var made = new List<SceneObject>(want);
            for (var i = pools.GetValueOrDefault(fxName)?.Count ?? 0; i < want && Take(fxName) is { } spark; i++)
            {
                made.Add(spark);
            }

            // The list of a spark's systems gets room for the largest spark now, not at its first hit.
            foreach (var spark in made)
            {
                spark.GetComponentsInChildren(true, systems);
                systems.Clear();
            }

            made.ForEach(recycle ??= Recycle);
        }

        pending.Capacity = Math.Max(pending.Capacity, heroes * waiting * HitsOverlapping);

        // Each unit's hit point gets room among its children for the sparks of a few heroes striking it at once.
        if (heroes > 0)
        {
            foreach (var unit in units!)
            {
                if (!IsNone(unit) && unit.beAttackedPos is { } point)
                {
                    point.ReserveChildren(point.ChildCount + (Math.Min(heroes, HeroesOnOneTarget) * waiting * HitsOverlapping));
                }
            }
        }
    }

    protected override void OnEnable() => RegisterMessage(this, noticonsts);

    protected override void OnDisable() => RemoveMessage(this, noticonsts);

    protected override void Update()
    {
        var now = Time.TimeSinceStart;
        for (var i = 0; i < pending.Count;)
        {
            if (pending[i].Due > now)
            {
                i++;
                continue;
            }

            var due = pending[i];
            pending.RemoveAt(i);
            Spawn(due);
        }
    }

    private void Spawn(in Pending due)
    {
        if (IsNone(due.Struck) || due.Struck.beAttackedPos is not { } point)
        {
            return;
        }

        var spark = Take(due.Entry.fxName);
        if (spark is null)
        {
            return;
        }

        spark.Transform.SetParent(point, true);
        spark.Transform.LocalPosition = Vector3.Zero;
        spark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (due.AttackerRight ? due.Entry.angle : -due.Entry.angle) * (MathF.PI / 180f));
        spark.SetActive(true);
        spark.GetComponentsInChildren(true, systems);
        foreach (var system in systems)
        {
            system.Stop(true);
            system.Play();
        }

        systems.Clear();

        // Effects draw on FX just above the unit they sit on.
        if (spark.GetComponent<FxComponent>()?.cfx_layMgr is { } layers)
        {
            layers.SetBaseRenderLayer(SortingLayerName.FX);
            layers.SetBaseRenderOrder(due.Struck.curBaseRenderOrder + GlobalFightConfig.FxRenderIndex);
        }
    }

    private SceneObject? Take(string fxName)
    {
        if (pools.TryGetValue(fxName, out var pool))
        {
            while (pool.Count > 0)
            {
                var reused = pool.Pop();
                if (!IsNone(reused))
                {
                    return reused;
                }
            }
        }

        if (!templates.TryGetValue(fxName, out var template))
        {
            template = HotResources.Load<SceneObject>(SparkPath + fxName);
            templates.Add(fxName, template);
        }

        if (template is null)
        {
            return null;
        }

        var spark = Instantiate(template);
        spark.Name = fxName;
        spark.SetActive(false);
        if (spark.GetComponent<CFX_AutoDestroy>() is { } end)
        {
            end.destroySignal = recycle ??= Recycle;
        }

        return spark;
    }

    private void Recycle(SceneObject spark)
    {
        spark.SetActive(false);
        spark.Transform.SetParent(Transform, false);
        if (!pools.TryGetValue(spark.Name, out var pool))
        {
            pool = new Stack<SceneObject>();
            pools.Add(spark.Name, pool);
        }

        pool.Push(spark);
    }

    private readonly record struct Pending(float Due, trigger_jinzhan_baodian_effect.BaoDian Entry, NormalControl Struck, bool AttackerRight);
}
