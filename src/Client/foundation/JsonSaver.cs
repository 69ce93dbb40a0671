using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Client.Foundation;

/// <summary>File access and JSON conversion of the settings and formation records.</summary>
public class JsonSaver
{
    /// <summary>The compact JSON text of <paramref name="obj"/> (the type argument takes no part).</summary>
    public string SerializeObject(object obj, Type type)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return JsonSerializer.Serialize(obj, Contract(obj.GetType()));
    }

    /// <summary>The record made from <paramref name="text"/>; a text that is not JSON for it fails with the JSON error.</summary>
    public T? DeserializeObject<T>(string text) => (T?)JsonSerializer.Deserialize(text, Contract(typeof(T)));

    /// <summary>Replaces the file with <paramref name="text"/> (through a temporary file, never half written).</summary>
    public void CreateJson(string fileName, string text) => AtomicFile.WriteAllText(fileName, text);

    /// <summary>The whole file as text.</summary>
    public string LoadJson(string fileName) => File.ReadAllText(fileName, Encoding.UTF8);

    /// <summary>Whether the file exists.</summary>
    public bool hasFile(string fileName) => File.Exists(fileName);

    public string UTF8ByteArrayToString(byte[] characters) => Encoding.UTF8.GetString(characters);

    public byte[] StringToUTF8ByteArray(string pXmlString) => Encoding.UTF8.GetBytes(pXmlString);

    internal static JsonTypeInfo Contract(Type type) =>
        FoundationJson.Default.GetTypeInfo(type)
        ?? throw new NotSupportedException(type.FullName + " has no JSON contract here; only the settings and formation records are mapped.");
}
