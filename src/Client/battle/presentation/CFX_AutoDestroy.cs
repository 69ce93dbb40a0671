using Client.Battle.Model;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Ends an effect object once every particle system under it has stopped: calls <see cref="destroySignal"/> with the
/// object when set, else destroys it (or only deactivates it). Checked every 0.05 s of frame time.
/// </summary>
public sealed class CFX_AutoDestroy : Component
{
    public const float CheckInterval = 0.05f;

    public Action<SceneObject>? destroySignal;
    public PoolMgr? poor;
    public bool OnlyDeactivate;

    private readonly List<ParticleSystem> systems = [];
    private float elapsed;

    protected override void OnEnable() => elapsed = 0;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed < CheckInterval)
        {
            return;
        }

        elapsed = 0;
        SceneObject.GetComponentsInChildren(true, systems);
        foreach (var system in systems)
        {
            if (system.IsRunning(true))
            {
                return;
            }
        }

        if (destroySignal is not null)
        {
            destroySignal(SceneObject);
        }
        else if (OnlyDeactivate)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            Destroy(SceneObject);
        }
    }
}
