using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>Script type names as the battle code writes them, with a dot before a nested type ("MilitaryManager.ATTACKTYPE").</summary>
internal static class ScriptNames
{
    /// <summary>The loaded full name of the type: as written, else with its last dots read as nesting; the name itself when nothing resolves.</summary>
    public static string Resolve(string name)
    {
        var domain = ScriptRuntimeManager.appdomain;
        if (domain == null || domain.GetType(name) != null)
        {
            return name;
        }

        var chars = name.ToCharArray();
        for (var i = chars.Length - 1; i >= 0; i--)
        {
            if (chars[i] != '.')
            {
                continue;
            }

            chars[i] = '+';
            var candidate = new string(chars);
            if (domain.GetType(candidate) != null)
            {
                return candidate;
            }
        }

        return name;
    }

    /// <summary>The value of a member of a script enum given by its dotted name; 0 when the type is unknown.</summary>
    public static int EnumValue(string typeName, string member) => ScriptRuntimeManager.GetHotEnumValue(Resolve(typeName), member);
}
