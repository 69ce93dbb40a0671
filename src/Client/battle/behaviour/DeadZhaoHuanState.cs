using Client.Battle.Model;
using Client.Battle.Skills;
using Engine.Rendering;

namespace Client.Battle.Behaviour;

/// <summary>The death of a summoned unit: as a soldier's, and its shadow disappears with the picture.</summary>
public class DeadZhaoHuanState : DeadState
{
    public DeadZhaoHuanState(NormalControl owner)
        : base(owner)
    {
    }

    protected override void OnFadeFinished()
    {
        if (selfControl.Transform.Find("graphic/renderer/shadow")?.SceneObject.GetComponent<SpriteRenderer>() is { } shadow)
        {
            shadow.Color = FadeTarget;
        }

        base.OnFadeFinished();
    }

    /// <summary>The summon's own survival timer stops with it (the summon skill owns the timer).</summary>
    public override void DoBeforeEntering()
    {
        if (selfControl is ZhaoHuanControl summon)
        {
            summon.CancelSurvival();
        }

        base.DoBeforeEntering();
    }
}
