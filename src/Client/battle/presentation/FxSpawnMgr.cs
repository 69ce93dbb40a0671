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

    /// <summary>Reads every spark list and its templates at battle load and makes one spark of each kind ahead.</summary>
    public void Preload()
    {
        foreach (var list in HotResources.LoadAll<trigger_jinzhan_baodian_effect>(SpawnConfigPath.TrimEnd('/')))
        {
            lists.TryAdd(list.Name, list);
            foreach (var entry in list.baodians)
            {
                if (!pools.ContainsKey(entry.fxName) && Take(entry.fxName) is { } spark)
                {
                    Recycle(spark);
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
