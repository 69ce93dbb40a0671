namespace Client.ScriptHost;

/// <summary>What a walk of a <see cref="HubList"/> does at each node; a struct, so the walk is compiled for it and allocates nothing.</summary>
internal interface IHubVisit
{
    void Visit(HotBehaviourAdapter behaviour, Action? call, bool isLive);
}
