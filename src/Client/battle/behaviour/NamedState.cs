namespace Client.Battle.Behaviour;

/// <summary>A state that only carries its name; the unit and army states of the behaviour take its place.</summary>
public sealed class NamedState : FsmState
{
    public NamedState(string name)
    {
        stateName = name;
    }
}
