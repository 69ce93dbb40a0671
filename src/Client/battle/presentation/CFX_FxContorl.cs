using Client.Battle.Model;
using Engine.Animation;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>An effect root whose particle systems and clip players are set in its template; pause stops them, resume plays them.</summary>
public sealed class CFX_FxContorl : BaseControl
{
    public ParticleSystem[] childParticleSystems = [];
    public ClipPlayer[] childAnimators = [];
    public CFX_LayerMgr? layerMgr;

    [NonSerialized]
    public List<NormalControl>? goals;

    public override void PauseGame()
    {
        paused = true;
        foreach (var player in childAnimators)
        {
            if (!IsNone(player))
            {
                player.TimeScale = 0f;
            }
        }

        foreach (var system in childParticleSystems)
        {
            if (!IsNone(system))
            {
                system.Pause();
            }
        }
    }

    public override void ResumeGame()
    {
        paused = false;
        foreach (var player in childAnimators)
        {
            if (!IsNone(player))
            {
                player.TimeScale = 1f;
            }
        }

        foreach (var system in childParticleSystems)
        {
            if (!IsNone(system))
            {
                system.Play();
            }
        }
    }

    public void FreshGoals(List<NormalControl> goals) => this.goals = goals;
}
