namespace Client.Battle.Model;

/// <summary>A battle's replay by battle time: the recorded steps and the random seeds. Declared for recording; nothing fills or plays it yet.</summary>
public sealed class ReplayModel
{
    public Dictionary<float, ReplayData> replayDataRecords = [];
    public Dictionary<float, int> seeds = [];
}
