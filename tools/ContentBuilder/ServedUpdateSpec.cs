namespace ContentBuilder;

/// <summary>
/// The newer tree the update server offers: its version texts, pictures that replace built-in ones, a folder of
/// new or changed single files, and the edition written into the served script assembly. Those single files are
/// offered one by one only; everything else goes into the full package as well, the script as its built-in copy, so
/// the newer script comes as a single download after the package.
/// </summary>
internal sealed class ServedUpdateSpec
{
    public string AppVersion { get; set; } = "1.0.0.2";

    public string FileVersion { get; set; } = "2";

    /// <summary>Pictures generated over the built-in ones of the same path.</summary>
    public List<ImageSpec> Images { get; set; } = [];

    /// <summary>Folder (relative to content/) of single files added to or replacing the built-in ones.</summary>
    public string? Files { get; set; }

    /// <summary>Value of the served script assembly's "ScriptEdition" metadata.</summary>
    public string ScriptEdition { get; set; } = "update";
}
