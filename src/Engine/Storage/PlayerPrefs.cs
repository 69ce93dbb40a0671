using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Player preferences: ints, floats and strings by key, kept in "prefs.json" in the persistent data folder.
/// Changes are written by <see cref="Save"/> (and when the application shuts down).
/// </summary>
public static class PlayerPrefs
{
    /// <summary>File name of the preferences inside <see cref="Application.PersistentDataPath"/>.</summary>
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static PreferenceStore? store;

    /// <summary>The store in use; opened on first use from the persistent data folder.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate)
            {
                return store ??= new PreferenceStore(Path.Combine(Application.PersistentDataPath, FileName));
            }
        }
    }

    public static int GetInt(string key) => Store.GetInt(key);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key) => Store.GetString(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes pending changes to disk.</summary>
    public static void Save() => Store.Save();

    /// <summary>Saves pending changes and forgets the open store, so the next use reads the (possibly new) folder again.</summary>
    public static void Reopen()
    {
        PreferenceStore? old;
        lock (Gate)
        {
            old = store;
            store = null;
        }

        old?.Save();
    }
}
