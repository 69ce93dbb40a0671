namespace Client.ScriptHost;

/// <summary>What a walk of a <see cref="HubList"/> does at a node; a struct, so the walk is compiled for it and allocates nothing.</summary>
internal interface IHubVisit
{
    bool Accepts(HubList list, int slot);

    void Call(HubList list, int slot);
}
