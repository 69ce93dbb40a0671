/*
 * Pause and resume both run through one switch, which records the state in the inherited paused
 * flag and then applies it to the listed clip players and particle systems, skipping entries that
 * are gone.
 */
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

    public override void PauseGame() => SetPlaying(false);

    public override void ResumeGame() => SetPlaying(true);

    /// <summary>
    /// Keeps the caller's own list, not a copy, so later changes to that list show here too.
    /// </summary>
    public void FreshGoals(List<NormalControl> goals) => this.goals = goals;

    private void SetPlaying(bool playing)
    {
        paused = !playing;
        foreach (var player in childAnimators)
        {
            if (!IsNone(player))
            {
                // Resuming sets the speed to exactly 1, whatever it was before the pause.
                player.TimeScale = playing ? 1f : 0f;
            }
        }

        foreach (var system in childParticleSystems)
        {
            if (IsNone(system))
            {
                continue;
            }

            if (playing)
            {
                system.Play();
            }
            else
            {
                system.Pause();
            }
        }
    }
}
