namespace Client.ScriptHost;

/// <summary>
/// The program classes exposed to the script. The script calls them directly; a class listed here is only known
/// to the domain by name (its type enters the table of loaded types).
/// </summary>
public sealed class BindingRegistry
{
    private readonly List<Type> exposed = [];

    public IReadOnlyList<Type> Exposed => exposed;

    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!exposed.Contains(type))
        {
            exposed.Add(type);
        }
    }

    internal void Clear() => exposed.Clear();
}
