/*
 * Holds the property names, format marker and version that ObjectFileReader and ObjectFileWriter
 * share, so changing a value here changes both what is written and what is accepted.
 */
namespace Engine.Resources;

/// <summary>Names in the object file format (templates ".template", scenes ".scene"); see README.md.</summary>
public static class ObjectFile
{
    public const string FormatName = "engine-objects";
    /// <summary>
    /// The reader refuses a greater version and accepts a smaller or missing one.
    /// </summary>
    public const int FormatVersion = 1;

    public const string Format = "format";
    public const string Version = "version";
    public const string Roots = "roots";
    public const string Id = "id";
    public const string Name = "name";
    public const string Active = "active";
    public const string Layer = "layer";
    public const string Transform = "transform";
    public const string Position = "position";
    public const string Euler = "euler";
    public const string Scale = "scale";
    public const string Components = "components";
    public const string Children = "children";
    public const string Type = "type";
    public const string Enabled = "enabled";
    public const string Fields = "fields";
}
