using Client.Battle.Presentation;

namespace Client.Battle.Skills;

/// <summary>A skill being cast: it receives the skill commands of its clip's events, once per event, in event order.</summary>
public interface ISkill
{
    void InvokeSkillCommand(List<AnimatorMgr.CommandInfo> commands);
}
