using System.Runtime.CompilerServices;
using Client.Foundation;
using Engine.Core;

namespace Client.Battle.Model;

/// <summary>
/// The script's battle-type enumeration, read by one full name everywhere. A name the script does not define
/// reads as 0, as script access gives, but is logged as an error (once per script domain) instead of silently.
/// </summary>
public static class BattleTypeEnum
{
    public const string FullName = "com.pelvoy.qorm.proto.BattleType";

    private static int warnedDomain;

    /// <summary>The value of the named member of the script's battle types; 0 (logged) when the enumeration is missing.</summary>
    public static int Value(string member)
    {
        var domain = ScriptRuntimeManager.appdomain;
        if (domain?.GetType(FullName) == null)
        {
            var id = domain == null ? 0 : RuntimeHelpers.GetHashCode(domain);
            if (warnedDomain != id || id == 0)
            {
                warnedDomain = id;
                Log.Error("The script defines no enumeration " + FullName + "; battle type " + member + " reads as 0.");
            }

            return 0;
        }

        return ScriptRuntimeManager.GetHotEnumValue(FullName, member);
    }
}
