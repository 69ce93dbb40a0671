namespace Client.ScriptHost;

/// <summary>Stands for "any object of a hot type" in a delegate shape; never instantiated.</summary>
public sealed class HotObject
{
    private HotObject()
    {
    }
}
