using Client.Battle.Presentation;

namespace Client.Battle.Skills;

public sealed partial class SkillManager
{
    /// <summary>One delayed command: when its delay has run out (a delay of 0 on the next pass) the handler runs once.</summary>
    public sealed class SkillEffectEntry : BaseSkillEffect
    {
        public float delay;
        public Action<ISkill, AnimatorMgr.CommandInfo>? handle;
        public float timer;

        public override void OnStart()
        {
            base.OnStart();
            isDead = false;
            timer = delay;
        }

        public override void OnUpdate()
        {
            if (isPause)
            {
                return;
            }

            timer -= PassStep;
            if (timer < 0f)
            {
                // Dead first: a handler that throws must not run again on every pass.
                isDead = true;
                if (curSkill is not null && command is not null)
                {
                    handle?.Invoke(curSkill, command);
                }
            }
        }
    }
}
