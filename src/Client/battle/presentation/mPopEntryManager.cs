using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// The pooled pop-up renderer: each entry borrows a draw call from a first-in first-out pool (100 made when the
/// manager wakes, one more whenever it runs dry) and lives its profile's running time of real time, so it runs on
/// while the game is paused. The battle's numbers use <see cref="mPopEntryManagerV2"/>; nothing else calls this.
/// </summary>
public sealed class mPopEntryManager : Component
{
    public const int InitialPool = 100;

    /// <summary>The plain glyph atlas: one white sprite per character, named by it.</summary>
    public const string AtlasName = "HUD";

    private static mPopEntryManager? _instance;

    public string uiAtlas = AtlasName;
    public readonly List<mPopEntry> mList = [];
    public readonly Queue<MeshDrawCall> pool = new();
    public float time;

    private Material? material;

    public static mPopEntryManager Instance
    {
        get
        {
            if (IsNone(_instance))
            {
                _instance = SceneObject.FindObjectOfType<mPopEntryManager>()
                    ?? new SceneObject(nameof(mPopEntryManager)).AddComponent<mPopEntryManager>();
            }

            return _instance;
        }
    }

    /// <summary>Shows <paramref name="value"/> at <paramref name="initPos"/> for the profile's running time.</summary>
    public void AddEntry(PopEntryType popTye, mPopEntry_Meta_Info curve_info, Vector3 initPos, string value)
    {
        ArgumentNullException.ThrowIfNull(curve_info);
        var entry = mPopEntry.SpawnEntry(popTye);
        entry.popType = popTye;
        entry.curStartTimePoint = Time.RealtimeSinceStartup;
        entry.curRuningTime = 0f;
        entry.totalRuningTime = curve_info.getTotalRuningTime;
        entry.x_offsetCurve = curve_info.x_offsetCurve;
        entry.y_offsetCurve = curve_info.y_offsetCurve;
        entry.x_scaleCurve = curve_info.x_scaleCurve;
        entry.y_scaleCurve = curve_info.y_scaleCurve;
        entry.alphaCurve = curve_info.alphaCurve;
        entry.initPos = initPos;
        entry.popValue = value ?? string.Empty;
        entry.OnBeforeAdd(this);
        mList.Add(entry);
    }

    public MeshDrawCall createChild()
    {
        Client.Foundation.Debugger.Log(" MeshDrawCall createChild ");
        var child = new SceneObject("MeshDrawCall");
        child.Transform.SetParent(Transform, false);
        var call = child.AddComponent<MeshDrawCall>();
        call.Init(material!);
        return call;
    }

    public MeshDrawCall Dequeue()
    {
        if (pool.Count == 0)
        {
            pool.Enqueue(createChild());
        }

        var call = pool.Dequeue();
        if (call.Renderer is { } renderer)
        {
            renderer.Enabled = true;
        }

        return call;
    }

    public void Enqueue(BaseMeshDrawCall drawcall)
    {
        ArgumentNullException.ThrowIfNull(drawcall);
        if (drawcall.Renderer is { } renderer)
        {
            renderer.Enabled = false;
        }

        if (drawcall is MeshDrawCall call)
        {
            pool.Enqueue(call);
        }
    }

    /// <summary>Closes every live entry (their draw calls go back to the pool).</summary>
    internal void CloseAll()
    {
        foreach (var entry in mList)
        {
            entry.OnClose(this);
        }

        mList.Clear();
    }

    internal Sprite? Glyph(char c) => SpriteAtlases.Find(uiAtlas, c.ToString());

    protected override void Awake()
    {
        material = new Material(Shader.Default) { MainTexture = SpriteAtlases.Find(uiAtlas, "0")?.Texture };
        for (var i = 0; i < InitialPool; i++)
        {
            pool.Enqueue(createChild());
        }
    }

    protected override void Update()
    {
        time = Time.RealtimeSinceStartup;
        for (var i = 0; i < mList.Count;)
        {
            var entry = mList[i];
            entry.curRuningTime = time - entry.curStartTimePoint;
            if (entry.curRuningTime > entry.totalRuningTime)
            {
                mList.RemoveAt(i);
                entry.OnClose(this);
                continue;
            }

            entry.SampleCurve();
            i++;
        }
    }
}
