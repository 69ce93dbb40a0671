using System.Buffers.Binary;
using System.Collections;
using System.Text;

namespace Client.Launch;

/// <summary>Reads one received frame (its bytes after the length field) and the typed values in it.</summary>
/// <remarks>Every count is checked against the bytes that are left before anything is allocated, and a read past
/// the end fails with <see cref="InvalidDataException"/> instead of handing out zeros as if they had been received.</remarks>
public sealed class Deserializer
{
    public byte[] ReadBuff = [];
    public int nowReadIndex;

    public Deserializer()
    {
    }

    public Deserializer(byte[] bytes)
    {
        ReadBuff = bytes;
    }

    private int Left => ReadBuff.Length - nowReadIndex;

    /// <summary>Unframes one frame and hands it to the network unit as a <see cref="NetConst.SocketPack"/> event.</summary>
    public void DeserializerData(byte[] bytes, object netUnit)
    {
        var unit = ScriptNetBridge.Instance.Bind(netUnit);
        ReadBuff = bytes;
        nowReadIndex = 0;
        var pktType = ReadInt16();
        ReadInt32();
        var secondCode = ReadInt16();
        var body = bytes.AsSpan(nowReadIndex).ToArray();
        nowReadIndex = bytes.Length;
        unit.AddEvent(NetConst.SocketPack, SocketPackData(unit.ReadNetType(), pktType, secondCode, body));
    }

    /// <summary>The data of a <see cref="NetConst.SocketPack"/> event: netType, then type, second code and body.</summary>
    internal static object?[] SocketPackData(object? netType, int pktType, int secondCode, byte[] body) =>
        [netType, new object[] { pktType, secondCode, body }];

    /// <summary>Reads the values a list of types describes.</summary>
    public List<object?> DeserializerData(IList types) => ReadArray(types);

    public short ReadInt16() => BinaryPrimitives.ReadInt16BigEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public bool ReadBool() => Take(1)[0] != 0;

    public string ReadLongString() => ReadString(ReadCount());

    public string ReadString(int length)
    {
        if (length < 0 || length > Left)
        {
            throw new InvalidDataException($"string of {length} bytes with {Left} left");
        }

        return Encoding.UTF8.GetString(Take(length));
    }

    /// <summary>A copy of the next size bytes.</summary>
    public byte[] ReadInternal(int size)
    {
        if (size < 0)
        {
            throw new InvalidDataException($"read of {size} bytes");
        }

        return Take(size).ToArray();
    }

    /// <summary>A value of a <see cref="DataType"/>, or a list read by <see cref="ReadArray"/> when type is a list of types.</summary>
    public object? ReadData(object? type)
    {
        if (type is IList list)
        {
            return ReadArray(list);
        }

        if (type is not DataType kind)
        {
            throw new InvalidDataException("not a type: " + (type?.GetType().FullName ?? "null"));
        }

        return kind switch
        {
            DataType.INT16 => ReadInt16(),
            DataType.INT32 => ReadInt32(),
            DataType.INT64 => ReadInt64(),
            DataType.Number => ReadDouble(),
            DataType.Boolean => ReadBool(),
            DataType.String => ReadLongString(),
            _ => null,
        };
    }

    /// <summary>Walks the types in order; <see cref="DataType.Array"/> is followed by its element type and adds the count, then the values.</summary>
    public List<object?> ReadArray(IList types)
    {
        var result = new List<object?>(Math.Min(types.Count, 16));
        for (var i = 0; i < types.Count; i++)
        {
            var type = types[i];
            if (type is DataType.Array)
            {
                if (i + 1 >= types.Count)
                {
                    throw new InvalidDataException("array entry without an element type");
                }

                var elementType = types[++i];
                var count = ReadCount();
                var values = new List<object?>(count);
                for (var n = 0; n < count; n++)
                {
                    values.Add(ReadData(elementType));
                }

                result.Add(count);
                result.Add(values);
            }
            else
            {
                result.Add(ReadData(type));
            }
        }

        return result;
    }

    // A damaged count from the wire is bounded by the bytes left, so it can never make a huge list.
    private int ReadCount()
    {
        var count = ReadInt32();
        if (count < 0 || count > Left)
        {
            throw new InvalidDataException($"count {count} with {Left} bytes left");
        }

        return count;
    }

    private ReadOnlySpan<byte> Take(int size)
    {
        if (size > Left)
        {
            throw new InvalidDataException($"read of {size} bytes with {Left} left");
        }

        var span = ReadBuff.AsSpan(nowReadIndex, size);
        nowReadIndex += size;
        return span;
    }
}
