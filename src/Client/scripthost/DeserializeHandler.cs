namespace Client.ScriptHost;

/// <summary>Turns stored-field records into values and creates objects of script and program types.</summary>
public static class DeserializeHandler
{
    /// <summary>A new object of the type, its parameterless constructor run (public or not).</summary>
    public static object CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"{type.FullName} could not be created.");
    }
}
