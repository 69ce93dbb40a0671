using System.Buffers.Binary;
using System.Text;

namespace Client.Launch;

/// <summary>Byte helpers of the wire: integers big-endian, floating point and characters in device order (little-endian).</summary>
public static class ByteCode
{
    public static void putShort(byte[] b, int s, int index) => BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(index, 2), unchecked((short)s));

    public static short getShort(byte[] b, int index) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(index, 2));

    public static void putInt(byte[] bb, int x, int index) => BinaryPrimitives.WriteInt32BigEndian(bb.AsSpan(index, 4), x);

    public static int getInt(byte[] bb, int index) => BinaryPrimitives.ReadInt32BigEndian(bb.AsSpan(index, 4));

    public static void putLong(byte[] bb, long x, int index) => BinaryPrimitives.WriteInt64BigEndian(bb.AsSpan(index, 8), x);

    public static long getLong(byte[] bb, int index) => BinaryPrimitives.ReadInt64BigEndian(bb.AsSpan(index, 8));

    public static void putBoolean(byte[] b, bool val, int off) => b[off] = val ? (byte)1 : (byte)0;

    public static bool getBoolean(byte[] b, int off) => b[off] != 0;

    public static void putDouble(byte[] bb, double x, int index) => BinaryPrimitives.WriteDoubleLittleEndian(bb.AsSpan(index, 8), x);

    /// <summary>Reads the 8 bytes at index (the codec hands it a fresh 8-byte array, so index 0).</summary>
    public static double getDouble(byte[] b, int index) => BinaryPrimitives.ReadDoubleLittleEndian(b.AsSpan(index, 8));

    public static void putFloat(byte[] bb, float x, int index) => BinaryPrimitives.WriteSingleLittleEndian(bb.AsSpan(index, 4), x);

    public static float getFloat(byte[] b, int index) => BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(index, 4));

    public static void putChar(byte[] bb, char ch, int index) => BinaryPrimitives.WriteUInt16LittleEndian(bb.AsSpan(index, 2), ch);

    public static char getChar(byte[] b, int index) => (char)BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(index, 2));

    /// <summary>The UTF-8 bytes of s at index, without a length.</summary>
    public static void putString(byte[] bts, string s, int index) => Encoding.UTF8.GetBytes(s, bts.AsSpan(index));

    public static string getString(byte[] bts) => Encoding.UTF8.GetString(bts);

    /// <summary>Copies len bytes one by one from the first to the last (an overlapping forward copy repeats bytes).</summary>
    public static void copyByte(byte[] souce, int sIndex, byte[] target, int tIndex, int len)
    {
        for (var i = 0; i < len; i++)
        {
            target[tIndex + i] = souce[sIndex + i];
        }
    }
}
