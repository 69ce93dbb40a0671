namespace Client.ScriptHost;

/// <summary>
/// Stored-field records of hosted behaviours: which fields are stored, record building, reconciliation with the
/// current form of a script type, and type lookup by full name.
/// </summary>
public static class SerializeFieldTool
{
    /// <summary>
    /// Type lookup by full name: the program's own types, the class library, the script domain's table; a name with
    /// ']' gives the array of its element type. Unknown: none when <paramref name="must"/> is set, else object.
    /// </summary>
    public static Type? GetTypeByFullName(string? name, bool must)
    {
        var type = ProgramTypes.Find(name) ?? Foundation.ScriptRuntimeManager.appdomain?.GetType(name);
        if (type != null)
        {
            return type;
        }

        if (name != null && name.Contains(']', StringComparison.Ordinal))
        {
            var element = GetTypeByFullName(name.TrimEnd('[', ']'), true);
            if (element != null)
            {
                return element.MakeArrayType();
            }
        }

        return must ? null : typeof(object);
    }
}
