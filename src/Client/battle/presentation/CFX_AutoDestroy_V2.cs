using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Client.Battle.Presentation;

/// <summary>
/// Tells its owner when an effect has played out: <see cref="needDestroy"/> turns true at the first check (more than
/// 0.05 s of frame time apart) that finds its particles and clips over, and stays so until it is enabled again. It
/// never destroys anything itself.
/// </summary>
public sealed class CFX_AutoDestroy_V2 : Component
{
    public float checkTimer;
    [NonSerialized]
    public ParticleSystem[]? childParticleSystems;
    [NonSerialized]
    public ClipPlayer[]? childAnimators;
    public bool needDestroy;

    // Each copy collects its own.
    [NonSerialized]
    private EffectPlayOut.Parts parts;

    public bool IsParticlesOver() => EffectPlayOut.ParticlesOver(childParticleSystems);

    public bool IsAnimationsOver() => EffectPlayOut.AnimationsOver(childAnimators);

    protected override void OnEnable()
    {
        checkTimer = 0f;
        needDestroy = false;
    }

    protected override void Awake()
    {
        parts.Keep(this);
    }

    protected override IEnumerator? Start()
    {
        (childParticleSystems, childAnimators) = parts.Collect(this);
        return null;
    }

    protected override void Update()
    {
        if (needDestroy)
        {
            return;
        }

        checkTimer += Time.DeltaTime;
        if (checkTimer > EffectPlayOut.CheckInterval)
        {
            checkTimer = 0f;
            needDestroy = IsParticlesOver() && IsAnimationsOver();
        }
    }
}
