using Client.Battle.Model;
using Engine.Core;

namespace Client.Battle.Behaviour;

/// <summary>The death of a summoned beast: the body is reported gone and destroyed when the clip ends.</summary>
public sealed class DeadJuShouState : DeadZhaoHuanState
{
    public DeadJuShouState(NormalControl owner)
        : base(owner)
    {
    }

    public override void ReadllyDead()
    {
        RaiseReallyDestroy();
        EngineObject.Destroy(selfControl.SceneObject);
    }
}
