using Client.Foundation;

namespace Client.Battle.Skills;

/// <summary>A particle-cannon effect from each of the hero's skill muzzles; it keeps counting through a pause.</summary>
public class SkillLiZiPaoEffect : ISkillEffect
{
    public cfg_lizi_fx? vo;
    public List<Engine.Core.SceneObject> fxList = [];

    public override void Show() => isDead = false;
}
