using Client.Foundation;

/// <summary>The language-version rows, as the table loader filled them.</summary>
public sealed class LanguageVesionPool
{
    public CfgLanguageVesionVo? GetLanguageVesionVoByType(int type)
    {
        foreach (var row in HotFix_Project.TableLoader.LanguageVersions)
        {
            if (row.type == type)
            {
                return row;
            }
        }

        return null;
    }
}
