using Engine.Animation;
using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>Keeps <see cref="anim"/> playing on real time, so it animates on while the game's time scale is 0.</summary>
public sealed class AnimatorUnsacle : Component
{
    public ClipPlayer? anim;

    protected override void Update()
    {
        if (!IsNone(anim))
        {
            anim.UseUnscaledTime = true;
        }
    }
}
