using System.Reflection;

// The content build gives the copy it puts on the update server another edition, so a run shows which copy it loaded.
[assembly: AssemblyMetadata("ScriptEdition", "built-in")]

/// <summary>Which copy of the script is running: "built-in", or the edition of the update server's copy.</summary>
public static class ScriptEdition
{
    public const string Key = "ScriptEdition";

    public static string Name
    {
        get
        {
            foreach (var a in typeof(ScriptEdition).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            {
                if (a.Key == Key)
                {
                    return a.Value ?? "";
                }
            }

            return "";
        }
    }
}
