using System.Globalization;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// A skill clip whose events shoot: each event's commands ride on one skill projectile per skill socket of the
/// skill's index, and each projectile dispatches them when it lands.
/// </summary>
public class anim_bullet_Skill : anim_Skill
{
    // The hit function's answer, made with the object rather than at the battle's first skill projectile.
    private readonly object?[] normalResult = [CurMultiplyState.Normal];

    public int bulletId;

    /// <summary>The hit function handed to the projectiles, made once.</summary>
    internal Func<object?[], object?[]>? onBulletAttack;

    public anim_bullet_Skill(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
        : base(invoker, invokerFightData, curSkillData, showtype_paramters)
    {
        onBulletAttack = OnBulletAttack;
        ReadBulletId();
    }

    internal override void Recast(BaseControl? invoker, PropertyMgr? invokerFightData, SkillDataV2? curSkillData, string? showtype_paramters)
    {
        base.Recast(invoker, invokerFightData, curSkillData, showtype_paramters);
        ReadBulletId();
    }

    private void ReadBulletId()
    {
        if (!int.TryParse(showtype_paramters, NumberStyles.Integer, CultureInfo.InvariantCulture, out bulletId))
        {
            Log.Error("skill " + (curSkillData?.skillId ?? 0).ToString(CultureInfo.InvariantCulture) + ": projectile id \"" + showtype_paramters + "\" is not a whole number");
        }
    }

    /// <summary>Keeps the commands and shoots them; nothing is dispatched at the event.</summary>
    public override void InvokeSkillCommand(List<AnimatorMgr.CommandInfo> commands)
    {
        this.commands = commands;
        if (SkillManager.Instance.Trace is not null)
        {
            SkillManager.Instance.TraceLine(this, "shoots projectile " + bulletId.ToString(CultureInfo.InvariantCulture));
        }

        SkillManager.ShootSkillBullet(this, commands);
    }

    /// <summary>A projectile's impact: the skill's commands as they are now, once.</summary>
    public object?[] OnBulletAttack(object?[] args)
    {
        _ = args;
        if (commands is { } list)
        {
            SkillManager.Instance.DispatchSkillCommand(this, list);
        }

        return normalResult;
    }
}
