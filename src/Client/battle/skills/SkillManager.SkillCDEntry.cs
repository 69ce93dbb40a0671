using Client.Battle.Model;

namespace Client.Battle.Skills;

public sealed partial class SkillManager
{
    /// <summary>One running cooldown: it keeps its skill's <c>isCD</c> set and raises the skill's signals. It ignores the battle's pause.</summary>
    public sealed class SkillCDEntry
    {
        public BaseControl? owner;
        public float cd;
        public float curLeft;
        public float timer;
        public SkillDataV2? skillData;
        public Action? startCDsignal;
        public Action<float>? duringCDsignal;
        public Action? endCDsignal;
        public float rate;

        public void OnStart()
        {
            if (skillData is not null)
            {
                skillData.isCD = true;
            }

            timer = 0f;
            startCDsignal?.Invoke();
            skillData?.startCDsignal?.Invoke();
        }

        public void OnUpdate()
        {
            timer += PassStep;
            curLeft = cd - timer;
            rate = curLeft / cd;
            duringCDsignal?.Invoke(rate);
            skillData?.duringCDsignal?.Invoke(rate);
        }

        public void OnEnd()
        {
            if (skillData is not null)
            {
                skillData.isCD = false;
            }

            endCDsignal?.Invoke();
            skillData?.endCDsignal?.Invoke();
        }
    }
}
