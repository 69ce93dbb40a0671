using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The death of a summoned beast.</summary>
public sealed class DeadJuShouState : DeadZhaoHuanState
{
    public DeadJuShouState(NormalControl owner)
        : base(owner)
    {
    }
}
