using Client.Battle.Presentation;
using Client.Foundation;

namespace Client.Battle.Skills;

public sealed partial class SkillManager
{
    private PauseListener? pauseListener;

    /// <summary>Pauses every entry pending now (the battle's "pause").</summary>
    public void PauseEntries()
    {
        foreach (var entry in curSkillEffectEntry)
        {
            entry.Pause();
        }
    }

    /// <summary>Resumes every pending entry (the battle's "resume").</summary>
    public void ResumeEntries()
    {
        foreach (var entry in curSkillEffectEntry)
        {
            entry.Resume();
        }
    }

    private void ListenToPause() => (pauseListener ??= new PauseListener(PauseEntries, ResumeEntries)).Listen();

    private void StopListeningToPause() => pauseListener?.Stop();

    /// <summary>
    /// A pending entry of the skill manager: it stops while a "pause" is in force and is removed on the pass after it
    /// is dead. The manager hears "pause" and "resume" once for all its entries (an entry listening by itself would
    /// grow and shrink the messenger's lists with every scheduled hit), so an entry started during a pause runs.
    /// </summary>
    public abstract class BaseSkillEffect
    {
        public ISkill? curSkill;
        public AnimatorMgr.CommandInfo? command;
        public bool isDead;
        public bool isPause;

        public virtual void OnStart() => Instance.ListenToPause();

        public virtual void OnUpdate()
        {
        }

        public virtual void OnEnd()
        {
        }

        public virtual void Pause() => isPause = true;

        /// <summary>Every field as a new entry has it, before the entry waits for its next use.</summary>
        internal virtual void Clear()
        {
            curSkill = null;
            command = null;
            isDead = false;
            isPause = false;
        }

        public virtual void Resume() => isPause = false;
    }
}
