using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Text;

namespace Client.Launch;

/// <summary>Builds one outgoing frame (header and body, without the length field) and the typed values written after it.</summary>
public sealed class Serializer
{
    /// <summary>Header bytes after the length field: type, reserved, second code.</summary>
    public const int HeaderSize = 8;

    /// <summary>Length field in front of every frame.</summary>
    public const int LengthSize = 4;

    public const int buffSize = 1024;

    public byte[] sendBuff = [];
    public int nowWriteIndex;

    private readonly INetScriptBridge? bridge;

    public Serializer()
    {
    }

    internal Serializer(INetScriptBridge bridge)
    {
        this.bridge = bridge;
    }

    /// <summary>Asks the script for the packet's body and fills <see cref="sendBuff"/> with header and body.</summary>
    public void SendData(BasePacket testData, int pktType)
    {
        var body = PacketBody(bridge ?? ScriptNetBridge.Instance, testData, pktType);
        sendBuff = new byte[body.Length + HeaderSize];
        nowWriteIndex = 0;
        WriteHeader(sendBuff, pktType);
        nowWriteIndex = HeaderSize;
        body.Span.CopyTo(sendBuff.AsSpan(HeaderSize));
        nowWriteIndex += body.Length;
    }

    /// <summary>The whole wire frame of a packet in one array: length field, header, body.</summary>
    internal static byte[] BuildFrame(INetScriptBridge bridge, BasePacket pkt, int pktType)
    {
        var body = PacketBody(bridge, pkt, pktType);
        return Frame(pktType, body.Span);
    }

    /// <summary>Frames a body: N = 8 + body length, big-endian, then the header and the body.</summary>
    public static byte[] Frame(int pktType, ReadOnlySpan<byte> body) => Frame(pktType, 0, body);

    public static byte[] Frame(int pktType, int secondCode, ReadOnlySpan<byte> body)
    {
        var frame = new byte[LengthSize + HeaderSize + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, HeaderSize + body.Length);
        WriteHeader(frame.AsSpan(LengthSize), pktType, secondCode);
        body.CopyTo(frame.AsSpan(LengthSize + HeaderSize));
        return frame;
    }

    private static void WriteHeader(Span<byte> target, int pktType, int secondCode = 0)
    {
        BinaryPrimitives.WriteInt16BigEndian(target, unchecked((short)pktType));
        BinaryPrimitives.WriteInt32BigEndian(target[2..], 0);
        BinaryPrimitives.WriteInt16BigEndian(target[6..], unchecked((short)secondCode));
    }

    private static ReadOnlyMemory<byte> PacketBody(INetScriptBridge bridge, BasePacket pkt, int pktType)
    {
        var result = bridge.ConvertClsToArr(pkt, pktType);
        if (result is not MemoryStream stream)
        {
            throw new InvalidOperationException("ConvertClsToArr gave " + (result?.GetType().FullName ?? "null") + ", not a MemoryStream");
        }

        var length = checked((int)stream.Length);
        if (stream.TryGetBuffer(out var buffer))
        {
            return buffer.AsMemory(0, length);
        }

        return stream.ToArray();
    }

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16BigEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32BigEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64BigEndian(Reserve(8), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteBool(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteLongString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        WriteInt32(count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Writes a value by its run-time type; types the codec does not know write nothing.</summary>
    public void WriteData(object? data)
    {
        switch (data)
        {
            case short s:
                WriteInt16(s);
                break;
            case int i:
                WriteInt32(i);
                break;
            case long l:
                WriteInt64(l);
                break;
            case bool b:
                WriteBool(b);
                break;
            case string text:
                WriteLongString(text);
                break;
            case double d:
                // The peer expects the value rounded to 15 significant digits, as its text form gives it.
                WriteDouble(double.Parse(d.ToString("G15", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
                break;
            case char c:
                WriteLongString(c.ToString());
                break;
            case IList list:
                WriteArray(list);
                break;
            default:
                break;
        }
    }

    /// <summary>Writes each element in order; no count.</summary>
    public void WriteArray(IList list)
    {
        foreach (var item in list)
        {
            WriteData(item);
        }
    }

    public static bool IsNumber(object? data) =>
        data is sbyte or byte or short or ushort or int or uint or long or ulong or float or double;

    private Span<byte> Reserve(int count)
    {
        var needed = nowWriteIndex + count;
        if (needed > sendBuff.Length)
        {
            Array.Resize(ref sendBuff, Math.Max(needed, Math.Max(64, sendBuff.Length * 2)));
        }

        var span = sendBuff.AsSpan(nowWriteIndex, count);
        nowWriteIndex = needed;
        return span;
    }
}
