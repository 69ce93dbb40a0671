using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The device's unique identifier: made once (a random identifier) and kept in the persistent data folder, so it
/// stays the same across runs on one machine. Main thread only.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>File that holds the identifier inside <see cref="Application.PersistentDataPath"/>.</summary>
    public const string FileName = "device-id.txt";

    private static string? identifier;

    /// <summary>The identifier; settable (tests, or a host that knows the device's own).</summary>
    public static string DeviceUniqueIdentifier
    {
        get => identifier ??= ReadOrMake();
        set => identifier = value;
    }

    /// <summary>Forgets the identifier read so far (the next read goes to the data folder again).</summary>
    public static void Forget() => identifier = null;

    private static string ReadOrMake()
    {
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0)
                {
                    return stored;
                }
            }

            var made = Guid.NewGuid().ToString("N");
            SafeFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(made));
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The device identifier cannot be kept in " + path + ": " + e.Message);
            return "unknown-device";
        }
    }
}
