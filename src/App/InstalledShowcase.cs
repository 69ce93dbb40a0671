using System.Numerics;
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;

namespace App;

/// <summary>
/// Shows in the launch scene a picture and a sound taken through <see cref="HotResources"/> from installed bundles.
/// Until the update pipeline lands, a fresh data folder is installed from the package's copy of the tree
/// (the built-in "HotUpdate/" folder the content build writes): every file is checked against its listed md5 and
/// written atomically, the version list last.
/// </summary>
internal static class InstalledShowcase
{
    public const string PicturePath = "Launch/Picture";
    public const string SoundPath = "Launch/Sound";

    public static void Add()
    {
        InstallPackageCopy();
        HotDataContext.IsHotUpdate = true;
        HotDataContext.Instance = null;
        try
        {
            Show();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // An installed file that cannot be read fails the synchronous load; the scene goes on without it.
            Log.Error("installed launch content could not be read: " + e.Message);
        }
    }

    private static void Show()
    {
        var picture = HotResources.Load<Sprite>(PicturePath);
        if (picture is null)
        {
            Log.Error($"launch picture {PicturePath} is not installed");
        }
        else
        {
            var obj = new SceneObject("InstalledPicture");
            obj.Transform.Position = new Vector3(0f, 1f, 0f);
            obj.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = picture;
            renderer.SortingLayerName = SortingLayers.Fx;
            renderer.SortingOrder = 5;
        }

        var sound = HotResources.Load<AudioClip>(SoundPath);
        if (sound is null)
        {
            Log.Error($"launch sound {SoundPath} is not installed");
            return;
        }

        var speaker = new SceneObject("InstalledSound");
        var source = speaker.AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Clip = sound;
        source.Play();
    }

    private static void InstallPackageCopy()
    {
        var packageList = Path.Combine(HotDataContext.streamingReadPath, HotDataContext.VersionListName);
        var installedList = HotDataContext.FileReadPath + HotDataContext.VersionListName;
        if (!File.Exists(packageList))
        {
            Log.Warning($"no package copy of the installed tree at {packageList}");
            return;
        }

        var listBytes = File.ReadAllBytes(packageList);
        if (File.Exists(installedList) && File.ReadAllBytes(installedList).AsSpan().SequenceEqual(listBytes))
        {
            return;
        }

        try
        {
            foreach (var entry in HotDataContext.ParseVersionXML(System.Text.Encoding.UTF8.GetString(listBytes)).Values)
            {
                var from = InstalledPath.Combine(HotDataContext.streamingReadPath, entry.RealName);
                var to = InstalledPath.Combine(HotDataContext.FileReadPath, entry.RealName);
                if (from is null || to is null || !File.Exists(from))
                {
                    Log.Error($"package copy lacks {entry.name}; the installed tree is left as it was");
                    return;
                }

                var bytes = File.ReadAllBytes(from);
                if (!FileDigest.SameDigest(FileDigest.Md5Hex(bytes), entry.md5))
                {
                    Log.Error($"package copy of {entry.name} does not match its md5; the installed tree is left as it was");
                    return;
                }

                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                SafeFile.WriteAllBytes(to, bytes);
            }

            SafeFile.WriteAllBytes(installedList, listBytes);
            Log.Info($"installed the package copy of the tree into {HotDataContext.FileReadPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or FormatException)
        {
            Log.Error($"installing the package copy failed: {e.Message}");
        }
    }
}
