/// <summary>The script's static-data pools that the host reads by name.</summary>
public static class StaticDataPool
{
    public static LanguageVesionPool configLanguageVesionPool = new();
}
