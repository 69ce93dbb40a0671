using Client.Battle.Behaviour;

/// <summary>A script state with Reason and Act only: the other three operations keep the base's empty bodies.</summary>
public sealed class HotState : FsmState
{
    public int Reasons;

    public int Acts;

    public override void Reason() => Reasons++;

    public override void Act() => Acts++;
}
