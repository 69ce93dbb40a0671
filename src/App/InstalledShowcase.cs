using System.Numerics;
using Client.Foundation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;

namespace App;

/// <summary>
/// Shows in the launch scene a picture and a sound taken through <see cref="HotResources"/> from the bundles the
/// update installed (the served picture is newer than the built-in one). The picture belongs to the launch scene and
/// leaves with it at the hand-over; the sound is not drawn and plays to its end.
/// </summary>
internal static class InstalledShowcase
{
    public const string PicturePath = "Launch/Picture";
    public const string SoundPath = "Launch/Sound";

    /// <summary>Shows both; returns the picture's object, none when it could not be shown.</summary>
    public static SceneObject? Add()
    {
        try
        {
            return Show();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            // An installed file that cannot be read fails the synchronous load; the scene goes on without it.
            Log.Error("installed launch content could not be read: " + e.Message);
            return null;
        }
    }

    private static SceneObject? Show()
    {
        SceneObject? obj = null;
        var picture = HotResources.Load<Sprite>(PicturePath);
        if (picture is null)
        {
            Log.Error($"launch picture {PicturePath} is not installed");
        }
        else
        {
            // In the top-right corner, clear of the screens' text and buttons at 16:9 and at 4:3.
            obj = new SceneObject("InstalledPicture");
            obj.Transform.Position = new Vector3(5.7f, 3.9f, 0f);
            obj.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = picture;
            renderer.SortingLayerName = SortingLayers.Fx;
            renderer.SortingOrder = 5;
        }

        var sound = HotResources.Load<AudioClip>(SoundPath);
        if (sound is null)
        {
            Log.Error($"launch sound {SoundPath} is not installed");
            return obj;
        }

        var speaker = new SceneObject("InstalledSound");
        var source = speaker.AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.Clip = sound;
        source.Play();
        return obj;
    }
}
