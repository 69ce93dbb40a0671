using System.Collections;
using Client.Battle.Model;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>
/// Root of a skill, status or hit effect: carries the tree's layer manager and freezes the effect's particle
/// systems and clip players while the battle is paused. <see cref="isSelfControl"/> effects end themselves after
/// <see cref="liveTime"/>; <see cref="paramter"/> is free text for the owner.
/// </summary>
public sealed class FxComponent : BaseControl
{
    public bool isSelfControl = true;
    public float liveTime;
    public string paramter = string.Empty;
    public CFX_LayerMgr? cfx_layMgr;

    [NonSerialized]
    public ParticleSystem[]? particles;

    [NonSerialized]
    public ClipPlayer[]? animators;

    // Each copy collects its own.
    [NonSerialized]
    private EffectPlayOut.Parts parts;

    public override void PauseGame() => SetSpeed(0f);

    public override void ResumeGame() => SetSpeed(1f);

    protected override void Awake()
    {
        cfx_layMgr = GetComponent<CFX_LayerMgr>() ?? SceneObject.AddComponent<CFX_LayerMgr>();
        parts.Keep(this);
    }

    protected override IEnumerator? Start()
    {
        (particles, animators) = parts.Collect(this);
        return null;
    }

    // Before the first frame nothing is collected, so nothing changes.
    private void SetSpeed(float speed)
    {
        foreach (var system in particles ?? [])
        {
            system.PlaybackSpeed = speed;
        }

        foreach (var player in animators ?? [])
        {
            player.TimeScale = speed;
        }
    }
}
