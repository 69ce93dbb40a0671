/*
 * Keeps integers, floats and strings in one in-memory dictionary and mirrors it to a JSON file.
 * The constructor loads the file through Read and Parse; from then on getters and setters touch
 * memory only, and Save turns the dictionary into bytes and hands them to SafeFile. One lock
 * guards the dictionary and the dirty flag, which records whether memory holds changes not yet
 * handed to a write. A change reaches the disk only when Save is called after it.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Typed key/value preferences kept in one JSON file: {"ints":{..},"floats":{..},"strings":{..}}.
/// Changes stay in memory until <see cref="Save"/>. A damaged file is logged and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>
    /// All kinds share this map, so a key has one kind at a time: SetString("a", "x") after
    /// SetInt("a", 1) replaces the number, and GetInt("a", 5) then returns 5. Ordinal comparison
    /// keeps "Volume" and "volume" apart.
    /// </summary>
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    /// <summary>
    /// Set by changes, cleared when Save takes its snapshot, and set again if that write fails.
    /// Guarded by gate.
    /// </summary>
    private bool dirty;

    /// <summary>Opens the store kept in <paramref name="filePath"/> (null: memory only, never written).</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath != null)
        {
            // Runs without the lock, since no other thread can hold this instance before the
            // constructor returns.
            Read(filePath);
        }
    }

    /// <summary>The backing file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Returns the default both for a missing key and for a key of another kind; nothing is
    /// converted, so a stored float 2 is not readable as an int.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        // A stored string is never null, which GetString relies on when it returns Text with the
        // null check suppressed.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceValue(PreferenceKind.String, 0, 0f, value));
    }

    /// <summary>
    /// True for a key of whichever kind, so a typed getter can still return its default for it.
    /// </summary>
    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            // Removing an absent key changes nothing, and the |= keeps an earlier pending change
            // marked.
            dirty |= values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            values.Clear();
        }
    }

    /// <summary>Writes pending changes to the file (temporary file renamed into place). Errors are logged.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (gate)
        {
            // With nothing pending the write is skipped only while the file exists; a missing file
            // is created even from an empty store.
            if (FilePath == null || (!dirty && File.Exists(FilePath)))
            {
                return;
            }

            // The snapshot and the flag change together under the lock, while the slow disk write
            // runs outside it. A Set arriving during the write marks the store dirty again, so the
            // next Save picks it up.
            bytes = Serialize();
            dirty = false;
        }

        try
        {
            SafeFile.WriteAllBytes(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate)
            {
                // The snapshot never reached the file, so the changes count as pending again and a
                // later Save retries.
                dirty = true;
            }

            Log.Error($"Could not save player preferences to '{FilePath}': {e.Message}");
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    /// <summary>
    /// The caller must hold gate, as this walks the live dictionary.
    /// </summary>
    private byte[] Serialize()
    {
        var keys = new List<string>(values.Keys);
        // Sorted keys make the output independent of insertion order: equal contents give equal
        // bytes.
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteSection(w, "ints", PreferenceKind.Int, keys);
            WriteSection(w, "floats", PreferenceKind.Float, keys);
            WriteSection(w, "strings", PreferenceKind.String, keys);
            w.WriteEndObject();
        }

        // Read only after the writer's using block has ended, because disposing the writer flushes
        // its last bytes into the buffer.
        return buffer.ToArray();
    }

    /// <summary>
    /// Goes through the full key list and picks the entries of one kind, so each section keeps the
    /// sorted order and an empty one is still written as {}.
    /// </summary>
    private void WriteSection(Utf8JsonWriter w, string name, PreferenceKind kind, List<string> keys)
    {
        w.WriteStartObject(name);
        foreach (var key in keys)
        {
            var v = values[key];
            if (v.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case PreferenceKind.Int:
                    w.WriteNumber(key, v.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(v.Float):
                    w.WriteNumber(key, v.Float);
                    break;
                case PreferenceKind.Float:
                    // JSON has no literal for these; keep them as invariant text.
                    w.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString(key, v.Text);
                    break;
            }
        }

        w.WriteEndObject();
    }

    private void Read(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Player preferences file '{path}' could not be read, starting empty: {e.Message}");
            return;
        }

        try
        {
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Parse fills the map as it goes, so a failure halfway leaves entries behind; clearing
            // them makes the result empty rather than partial.
            values.Clear();
            Log.Error($"Player preferences file '{path}' is damaged, starting empty: {e.Message}");
        }
    }

    /// <summary>
    /// Any unknown section or badly typed entry throws, and Read then drops the whole file. If a
    /// name occurs twice, even in two sections, the later entry wins.
    /// </summary>
    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        foreach (var section in root.EnumerateObject())
        {
            var kind = section.Name switch
            {
                "ints" => PreferenceKind.Int,
                "floats" => PreferenceKind.Float,
                "strings" => PreferenceKind.String,
                _ => throw new FormatException($"unknown section \"{section.Name}\""),
            };
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"section \"{section.Name}\" is not an object");
            }

            foreach (var entry in section.Value.EnumerateObject())
            {
                values[entry.Name] = ParseValue(kind, entry.Value);
            }
        }
    }

    /// <summary>
    /// Floats accept text as well as numbers, the counterpart of WriteSection: NaN is written as
    /// "NaN" and parsed back here. An int such as 1.5 or 3000000000 makes GetInt32 throw
    /// FormatException.
    /// </summary>
    private static PreferenceValue ParseValue(PreferenceKind kind, JsonElement e) => kind switch
    {
        PreferenceKind.Int => new PreferenceValue(kind, e.GetInt32(), 0f, null),
        PreferenceKind.Float when e.ValueKind == JsonValueKind.String =>
            new PreferenceValue(kind, 0, float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture), null),
        PreferenceKind.Float => new PreferenceValue(kind, 0, e.GetSingle(), null),
        _ => new PreferenceValue(kind, 0, 0f, e.GetString() ?? throw new FormatException("a string value is null")),
    };

    private enum PreferenceKind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the field matching Kind carries the value; the others hold 0 or null.
    /// </summary>
    private readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text);
}
