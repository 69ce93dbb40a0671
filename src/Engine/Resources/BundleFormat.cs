namespace Engine.Resources;

/// <summary>Constants of the bundle container layout (see README-bundle-format.md beside this file).</summary>
public static class BundleFormat
{
    /// <summary>"RBND" as the first four bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "RBND"u8;

    public const ushort Version = 1;

    public const int HeaderLength = 32;

    /// <summary>Upper bounds checked before anything is allocated from a header.</summary>
    public const int MaxEntries = 1 << 20;

    public const int MaxNameBytes = 1024;

    /// <summary>Bytes of one table entry before its name: kind, reserved, name length.</summary>
    internal const int EntryFixedHead = 4;

    /// <summary>Bytes of one table entry after its name: offset, length, crc.</summary>
    internal const int EntryFixedTail = 20;
}
