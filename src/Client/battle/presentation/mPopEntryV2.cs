using Engine.Core;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// One frame's floating numbers as one mesh on its own child object of the manager, alive for
/// <see cref="totalRuningTime"/> seconds of game time. Closed batches go back to the manager's pool with their
/// renderer off, so a steady battle makes no new objects.
/// </summary>
public sealed class mPopEntryV2
{
    public float curStartTimePoint;
    public float curRuningTime;
    public float totalRuningTime = 3f;
    public List<mPopValue>? list;
    public MeshDrawCallV2? drawcall;

    /// <summary>Builds the batch's mesh from <see cref="list"/>.</summary>
    public void OnBeforeAdd(mPopEntryManagerV2 manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        curStartTimePoint = Time.TimeSinceStart;
        curRuningTime = 0f;
        if (EngineObject.IsNone(drawcall))
        {
            drawcall = createChild(manager);
        }

        drawcall.ClearLists();
        manager.FillV2(this);
        bool hadMaterial = drawcall.Material != null;
        drawcall.UpdateGeometry();
        if (hadMaterial)
        {
            drawcall.RestartClock();
        }

        if (drawcall.Renderer is { } renderer)
        {
            renderer.Enabled = drawcall.verts.Count > 0;
        }
    }

    /// <summary>Makes the batch's object, draw call and material ahead of its first numbers.</summary>
    public void Prepare(mPopEntryManagerV2 manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (EngineObject.IsNone(drawcall))
        {
            drawcall = createChild(manager);
        }

        drawcall.Prepare();
    }

    /// <summary>Hides the mesh and hands the value list and the mesh arrays back.</summary>
    public void OnClose(mPopEntryManagerV2 manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (list != null)
        {
            manager.Release(list);
            list = null;
        }

        if (drawcall?.Renderer is { } renderer && !EngineObject.IsNone(renderer))
        {
            renderer.Enabled = false;
        }

        drawcall?.ReleaseGeometry();
    }

    private static MeshDrawCallV2 createChild(mPopEntryManagerV2 manager)
    {
        var child = new SceneObject("mPopEntryV2") { Layer = manager.SceneObject.Layer };
        child.Transform.SetParent(manager.Transform, false);
        var call = child.AddComponent<MeshDrawCallV2>();
        call.Init(manager.AtlasTexture);
        call.ShareFillLists(manager.FillLists);
        return call;
    }
}
