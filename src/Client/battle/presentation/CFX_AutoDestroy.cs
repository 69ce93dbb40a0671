using System.Collections;
using Client.Battle.Model;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Ends an effect object once its particles and clips have played out: calls <see cref="destroySignal"/> with the
/// object when set (the owner decides, for instance back to its pool), else destroys it, or only deactivates it
/// when <see cref="needDestroy"/> is off. Checked when more than 0.05 s of frame time has gathered; the systems and
/// players are those of the object and its active descendants on its first frame.
/// </summary>
public sealed class CFX_AutoDestroy : Component
{
    public const float CheckInterval = EffectPlayOut.CheckInterval;

    public float checkTimer;
    [NonSerialized]
    public ParticleSystem[]? childParticleSystems;
    [NonSerialized]
    public ClipPlayer[]? childAnimators;
    public Action<SceneObject>? destroySignal;
    public PoolMgr? poor;
    public bool needDestroy = true;

    // Each copy collects its own.
    [NonSerialized]
    private EffectPlayOut.Parts parts;

    public bool IsParticlesOver() => EffectPlayOut.ParticlesOver(childParticleSystems);

    public bool IsAnimationsOver() => EffectPlayOut.AnimationsOver(childAnimators);

    protected override void Awake()
    {
        parts.Keep(this);
    }

    protected override IEnumerator? Start()
    {
        checkTimer = 0f;
        (childParticleSystems, childAnimators) = parts.Collect(this);
        return null;
    }

    // The timer is kept across deactivation, so a pooled effect goes on counting where it stopped.
    protected override void Update()
    {
        checkTimer += Time.DeltaTime;
        if (!(checkTimer > CheckInterval))
        {
            return;
        }

        checkTimer = 0f;
        if (!IsParticlesOver() || !IsAnimationsOver())
        {
            return;
        }

        if (destroySignal is not null)
        {
            destroySignal(SceneObject);
        }
        else if (needDestroy)
        {
            Destroy(SceneObject);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}
