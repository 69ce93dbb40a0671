using System.Globalization;
using System.Security;
using System.Text;
using System.Xml;
using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>The "LevelVersion.xml" reader and writer.</summary>
public sealed partial class LevelVersion
{
    /// <summary>Name of the package entry and of the list's own version element.</summary>
    public const string AppVersionName = "appversion";

    /// <summary>Text that ends every written list.</summary>
    public const string ListEnd = "</levelversion>";

    /// <summary>
    /// Reads a version list into a map by entry name, in element order. A repeated file name keeps the first entry;
    /// an entry whose name (or md5 name) is refused as a path is logged and left out. Throws
    /// <see cref="VersionListException"/> for text that is not a valid list.
    /// </summary>
    public static Dictionary<string, LevelVersionData> XmlToVerDictionary(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        var map = new Dictionary<string, LevelVersionData>(StringComparer.Ordinal);
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            document.Load(reader);
        }
        catch (Exception e) when (e is XmlException or ArgumentException)
        {
            // A bad declaration (version="1.0-8") fails as an argument error inside the XML reader.
            throw new VersionListException("not a version list: " + e.Message, e);
        }

        var root = document.DocumentElement ?? throw new VersionListException("no root element");
        var seenAppVersion = false;
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement element)
            {
                continue;
            }

            if (element.Name == AppVersionName)
            {
                if (seenAppVersion)
                {
                    throw new VersionListException("a second appversion element");
                }

                seenAppVersion = true;
                var entry = new LevelVersionData
                {
                    name = Required(element, "name"),
                    version = element.InnerText.Trim(),
                };
                var size = element.GetAttributeNode("sizeKB");
                if (size != null && size.Value.Trim().Length > 0)
                {
                    entry.size = ParseSize(size.Value);
                }

                var md5 = element.GetAttributeNode("md5");
                if (md5 != null)
                {
                    entry.md5 = md5.Value.Trim();
                }

                map[entry.name] = entry;
            }
            else if (element.Name == "level")
            {
                var entry = new LevelVersionData
                {
                    name = Required(element, "name"),
                    size = ParseSize(Required(element, "sizeKB")),
                    md5 = Required(element, "md5"),
                    IsUseEncryption = ParseFlag(Required(element, "IsUseEncryption")),
                    IsMd5Name = ParseFlag(Required(element, "IsMd5Name")),
                    version = element.InnerText.Trim(),
                };
                if (RefusedName(entry) is { } why)
                {
                    Log.Error($"version list entry \"{entry.name}\" refused: {why}");
                    continue;
                }

                if (!map.TryAdd(entry.name, entry))
                {
                    Log.Error("重复:" + entry.name);
                }
            }
        }

        return map;
    }

    /// <summary>
    /// Appends one entry: the "appversion" entry writes the head and the version line, any other entry one file line.
    /// Values are escaped, so names with markup characters read back unchanged.
    /// </summary>
    public static void AddLevelVersion(StringBuilder sb, LevelVersionData verData)
    {
        ArgumentNullException.ThrowIfNull(sb);
        ArgumentNullException.ThrowIfNull(verData);
        if (verData.name == AppVersionName)
        {
            sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<levelversion>\n<appversion name=\"appversion\">")
                .Append(Escape(verData.version))
                .Append("</appversion>\n");
            return;
        }

        sb.Append("<level name=\"").Append(Escape(verData.name))
            .Append("\" sizeKB=\"").Append(verData.size.ToString(CultureInfo.InvariantCulture))
            .Append("\" md5=\"").Append(Escape(verData.md5))
            .Append("\" IsUseEncryption=\"").Append(verData.IsUseEncryption ? "True" : "False")
            .Append("\" IsMd5Name=\"").Append(verData.IsMd5Name ? "True" : "False")
            .Append("\">").Append(Escape(verData.version)).Append("</level>\n");
    }

    /// <summary>Why an entry's name cannot become an installed path, or null when it can.</summary>
    public static string? RefusedName(LevelVersionData entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (InstalledPath.CheckRelative(entry.name) is { } why)
        {
            return why;
        }

        if (entry.IsMd5Name && InstalledPath.CheckPlainName(entry.md5) is { } md5Why)
        {
            return "md5 name: " + md5Why;
        }

        return InstalledPath.CheckRelative(entry.RealName);
    }

    private static string Escape(string? text) => text == null ? "" : SecurityElement.Escape(text);

    private static string Required(XmlElement element, string attribute)
    {
        var node = element.GetAttributeNode(attribute) ?? throw new VersionListException($"<{element.Name}> without {attribute}");
        return node.Value.Trim();
    }

    private static int ParseSize(string text) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new VersionListException($"sizeKB \"{text}\" is not a whole number");

    private static bool ParseFlag(string text) =>
        bool.TryParse(text.Trim(), out var v) ? v : throw new VersionListException($"flag \"{text}\" is not True or False");
}
