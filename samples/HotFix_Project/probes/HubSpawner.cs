using Engine.Core;

/// <summary>Adds a <see cref="HubProbe"/> to its own object during its first Update.</summary>
public sealed class HubSpawner : Component
{
    public bool spawned;

    public int updates;

    protected override void Update()
    {
        updates++;
        if (!spawned)
        {
            spawned = true;
            SceneObject.AddComponent<HubProbe>();
        }
    }
}
