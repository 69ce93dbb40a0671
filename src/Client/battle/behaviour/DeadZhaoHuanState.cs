using Client.Battle.Model;

namespace Client.Battle.Behaviour;

/// <summary>The death of a summoned unit.</summary>
public class DeadZhaoHuanState : DeadState
{
    public DeadZhaoHuanState(NormalControl owner)
        : base(owner)
    {
    }
}
