using System.Text;
using Engine.Core;

namespace Engine.Resources;

/// <summary>A built-in file read as bytes, with its UTF-8 text (byte-order mark dropped).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        this.bytes = bytes;
    }

    /// <summary>The file's bytes (shared; do not modify).</summary>
    public byte[] Bytes => bytes;

    /// <summary>The file's text, decoded once.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes);

    public override string ToString() => Text;
}
