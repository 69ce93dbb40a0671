using Client.Battle.Presentation;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Skills;

/// <summary>
/// What an effect's template says through its effect component (self-controlled, life time, per-template value, layering). Main thread only.
/// </summary>
internal static class EffectSpawn
{
    /// <summary>
    /// Reads the effect component of <paramref name="fx"/> into the effect; false when the object has none (the
    /// effect then keeps its default self-controlled life so that it still ends).
    /// </summary>
    public static bool ReadComponent(SceneObject fx, ISkillEffect effect)
    {
        ArgumentNullException.ThrowIfNull(fx);
        ArgumentNullException.ThrowIfNull(effect);
        if (fx.GetComponent<FxComponent>() is not { } com)
        {
            effect.layers = fx.GetComponent<CFX_LayerMgr>();
            return false;
        }

        effect.com = com;
        effect.isSelfControl = com.isSelfControl;
        if (com.isSelfControl)
        {
            effect.liveTime = com.liveTime;
        }

        effect.paramter = com.paramter;
        effect.layers = com.cfx_layMgr ?? fx.GetComponent<CFX_LayerMgr>();
        return true;
    }
}
