/*
 * Builds a temporary tree with a persistent and a streaming side, points the static Application
 * paths at it and clears the static HotDataContext state. Tests then fill the HotUpdate folders
 * through the write helpers, using Level and List to compose the XML. Because this state is shared
 * by the whole process, two fixtures must not be in use at once.
 */
using Client.Foundation;
using Engine.Core;

namespace Client.Tests.Foundation;

/// <summary>Points the host folders at fresh temporary folders and drops the index; undone on dispose.</summary>
internal sealed class FoldersFixture : IDisposable
{
    public FoldersFixture()
    {
        Root = Directory.CreateTempSubdirectory("hot-tests-").FullName;
        Persistent = Path.Combine(Root, "persistent");
        Streaming = Path.Combine(Root, "streaming");
        // CreateDirectory makes missing parents too, so persistent and streaming come into being
        // here.
        Directory.CreateDirectory(Installed);
        Directory.CreateDirectory(BuiltIn);
        Application.PersistentDataPath = Persistent;
        Application.StreamingAssetsPath = Streaming;
        // Comes after the new paths are set, so that paths cached under an earlier fixture are not
        // used again.
        HotDataContext.ResetPathCaches();
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = false;
    }

    public string Root { get; }

    public string Persistent { get; }

    public string Streaming { get; }

    /// <summary>{persistent}/HotUpdate.</summary>
    public string Installed => Path.Combine(Persistent, "HotUpdate");

    /// <summary>{streaming}/HotUpdate.</summary>
    public string BuiltIn => Path.Combine(Streaming, "HotUpdate");

    public void WriteInstalledList(string xml) => File.WriteAllText(Path.Combine(Installed, "LevelVersion.xml"), xml);

    public void WriteInstalled(string relative, byte[] bytes) => Write(Installed, relative, bytes);

    public void WriteBuiltIn(string relative, byte[] bytes) => Write(BuiltIn, relative, bytes);

    /// <summary>
    /// Values go in unescaped, so they must be valid attribute text. The flags are written as
    /// "True" or "False", with a capital.
    /// </summary>
    public static string Level(string name, bool encrypted = false, bool md5Name = false, string md5 = "0123456789abcdef0123456789abcdef") =>
        $"<level name=\"{name}\" sizeKB=\"1\" md5=\"{md5}\" IsUseEncryption=\"{encrypted}\" IsMd5Name=\"{md5Name}\">1</level>";

    public static string List(params string[] levels) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><levelversion><appversion>1.0.0.1</appversion>" + string.Concat(levels) + "</levelversion>";

    public void Dispose()
    {
        HotDataContext.Instance = null;
        HotDataContext.IsHotUpdate = false;
        Directory.Delete(Root, true);
    }

    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        // The relative path may name subfolders: "a/b.bin" needs folder a before the file can be
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
