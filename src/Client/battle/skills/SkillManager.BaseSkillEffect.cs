using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Messaging;

namespace Client.Battle.Skills;

public sealed partial class SkillManager
{
    /// <summary>A pending entry of the skill manager: it stops while a "pause" is in force and is removed on the pass after it is dead.</summary>
    public abstract class BaseSkillEffect
    {
        public ISkill? curSkill;
        public AnimatorMgr.CommandInfo? command;
        public bool isDead;
        public bool isPause;

        private Action? pauseHandler;
        private Action? resumeHandler;

        public virtual void OnStart()
        {
            pauseHandler ??= Pause;
            resumeHandler ??= Resume;
            Messenger.AddListener(FixNotiConst.pause, pauseHandler);
            Messenger.AddListener(FixNotiConst.resume, resumeHandler);
        }

        public virtual void OnUpdate()
        {
        }

        public virtual void OnEnd()
        {
            if (pauseHandler is not null)
            {
                Messenger.RemoveListener(FixNotiConst.pause, pauseHandler);
                Messenger.RemoveListener(FixNotiConst.resume, resumeHandler!);
            }
        }

        public virtual void Pause() => isPause = true;

        public virtual void Resume() => isPause = false;
    }
}
