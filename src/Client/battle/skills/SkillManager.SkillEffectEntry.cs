using Client.Battle.Presentation;

namespace Client.Battle.Skills;

public sealed partial class SkillManager
{
    // Entries whose command has run and that left the list, every field cleared: a command scheduled one each.
    private readonly Stack<SkillEffectEntry> spareEntries = new();

    // Ended banishes, every field cleared.
    private readonly Stack<FangZhuEffectEntry> spareBanishes = new();

    private SkillEffectEntry TakeEntry(float delay, ISkill curSkill, AnimatorMgr.CommandInfo command, Action<ISkill, AnimatorMgr.CommandInfo> handle)
    {
        var entry = spareEntries.Count > 0 ? spareEntries.Pop() : new SkillEffectEntry();
        entry.delay = delay;
        entry.curSkill = curSkill;
        entry.command = command;
        entry.handle = handle;
        return entry;
    }

    // Once out of the list and ended: delayed commands and banishes wait for the next one, other kinds are dropped.
    private void GiveBack(BaseSkillEffect entry)
    {
        if (entry is SkillEffectEntry done)
        {
            done.Clear();
            spareEntries.Push(done);
        }
        else if (entry is FangZhuEffectEntry banish)
        {
            banish.Clear();
            spareBanishes.Push(banish);
        }
    }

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

        // A pause that reached it after its command ran is cleared too.
        internal override void Clear()
        {
            base.Clear();
            delay = 0f;
            handle = null;
            timer = 0f;
        }
    }
}
