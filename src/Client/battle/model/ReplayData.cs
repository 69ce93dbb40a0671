namespace Client.Battle.Model;

/// <summary>One recorded step of a replay: which unit and what it did.</summary>
public sealed class ReplayData
{
    public UnitType curUnitType;
    public int curId;
    public ActCommand? actCommand;
}
