using Client.Foundation;
using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// One screen effect of <see cref="FxSpawnMgrV2"/>: its template is instantiated at the scene root, placed by its
/// meta record ("_MetaInfo" beside the template) and, unless the record says it loops, watched by a
/// <see cref="CFX_AutoDestroy_V2"/> until it has played out. The manager releases a dead entry on its next pass:
/// <see cref="destroySignal"/> hears it once, then the object is destroyed. An entry whose template cannot be had
/// is dead at once, so a caller waiting for the signal still hears it.
/// </summary>
public class IEffect
{
    public string resPath = string.Empty;
    public Transform? parent;
    public bool isDead;
    public SceneObject? fx;
    public SkillFx_Meta_Info? meta_info;
    public Action<IEffect>? destroySignal;
    public CFX_AutoDestroy_V2? cfx;

    /// <summary>Instantiates the template at <see cref="resPath"/>, then places it (<see cref="OnLoadComplete"/>).</summary>
    public void Create()
    {
        if (UITools.LoadAsset<SceneObject>(resPath) is not { } template)
        {
            isDead = true;
            return;
        }

        fx = EngineObject.Instantiate(template);
        OnLoadComplete();
    }

    /// <summary>Marks the entry dead once its play-out detector reports; a looping effect waits for <see cref="Cancel"/>.</summary>
    public virtual void Update()
    {
        // An effect destroyed from outside (its scene unloaded) ends its entry too.
        if (!isDead && fx is not null && EngineObject.IsNone(fx))
        {
            isDead = true;
        }

        if (!isDead && cfx is { IsAlive: true, needDestroy: true } && meta_info is not { isLoop: true })
        {
            isDead = true;
        }
    }

    /// <summary>Tells <see cref="destroySignal"/> (when set), destroys the effect and drops its record.</summary>
    public virtual void Release()
    {
        var signal = destroySignal;
        destroySignal = null;
        signal?.Invoke(this);
        if (!EngineObject.IsNone(fx))
        {
            EngineObject.Destroy(fx);
        }

        fx = null;
        meta_info = null;
    }

    /// <summary>Ends the effect on the manager's next pass without telling anyone.</summary>
    public virtual void Cancel()
    {
        isDead = true;
        destroySignal = null;
    }

    /// <summary>
    /// Reads the meta record and places the effect by it. Without a record (logged by the loader) the effect stays
    /// where it was made and is watched like one that does not loop, so it still ends.
    /// </summary>
    public virtual void OnLoadComplete()
    {
        if (EngineObject.IsNone(fx))
        {
            isDead = true;
            return;
        }

        meta_info = UITools.LoadAsset<SkillFx_Meta_Info>(resPath + "_MetaInfo");
        if (meta_info is { needBindingLocalPos: true } && parent is { IsAlive: true } panel)
        {
            var t = fx.Transform;
            t.SetParent(panel, false);
            t.LocalPosition = meta_info.spawnPos;
            t.LocalEulerAngles = meta_info.spawnRotation;
            t.LocalScale = meta_info.spawnScale;
        }

        if (meta_info is not { isLoop: true })
        {
            cfx = fx.GetComponent<CFX_AutoDestroy_V2>() ?? fx.AddComponent<CFX_AutoDestroy_V2>();
        }
    }
}
