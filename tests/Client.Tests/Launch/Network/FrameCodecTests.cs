/*
 * Checks the wire format from both ends: Serializer builds frames, and FrameDecoder or
 * Deserializer takes them apart again. On the wire a frame is a four-byte big-endian length, a
 * two-byte type, four reserved bytes, a two-byte second code and the body, where the length counts
 * everything after itself. The decoding tests feed bytes in different cuts to a fresh decoder and
 * compare what a RecordingSink kept. GoldenStream and GoldenFrames belong together and are shared
 * with the socket tests and the mutator, so a change to one needs the other changed too.
 */
using Client.Launch;

namespace Client.Tests.Launch.Network;

public sealed class FrameCodecTests
{
    /// <summary>Golden frames back to back: a filler length, an empty body, a negative type and second code, a larger body.</summary>
    internal static readonly byte[] GoldenStream = Convert.FromHexString(
        "FFFFFFFF" +
        "0000000AFFFE0000000700 05ABCD".Replace(" ", "", StringComparison.Ordinal) +
        "00000008" + "03E9" + "00000000" + "0000" +
        "0000000D" + "03E9" + "00000000" + "0000" + "0102030405" +
        "FFFFFFFF" + "FFFFFFFF" +
        "0000000C" + "1170" + "00000000" + "7FFF" + "DEADBEEF");

    /// <summary>
    /// What GoldenStream must decode to, in order. The FFFFFFFF fillers leave no entry, and the
    /// last type is 0x1170, which is 4464.
    /// </summary>
    internal static readonly string[] GoldenFrames = ["-2/5/ABCD", "1001/0/", "1001/0/0102030405", "4464/32767/DEADBEEF"];

    [Fact]
    public void SentFrameHasLengthHeaderAndBody()
    {
        var body = new byte[] { 1, 2, 3, 4, 5 };
        // The length field is 0x0D, 13: eight header bytes and five of body. With its own four
        // bytes the frame comes to 17.
        var frame = Serializer.BuildFrame(new FakeScriptBridge(), new BytesPacket(1001, body), 1001);

        Assert.Equal("0000000D03E9000000000000" + "0102030405", Convert.ToHexString(frame));
        Assert.Equal(17, frame.Length);
    }

    /// <summary>
    /// 70000 is 0x11170, so 0x1170 goes out, and -2 goes out as its two's complement FFFE. The send
    /// buffer holds just the eight header bytes here, because SendData leaves the length field out
    /// of it.
    /// </summary>
    [Theory]
    [InlineData(1001, "03E9")]
    [InlineData(70000, "1170")]
    [InlineData(-2, "FFFE")]
    public void OnlyTheLowSixteenBitsOfTheTypeAreSent(int type, string expected)
    {
        var serializer = new Serializer(new FakeScriptBridge());
        serializer.SendData(new BytesPacket(type, []), type);

        Assert.Equal(expected + "0000000000 00".Replace(" ", "", StringComparison.Ordinal), Convert.ToHexString(serializer.sendBuff));
        Assert.Equal(8, serializer.nowWriteIndex);
    }

    /// <summary>
    /// The fake bridge answers a plain BasePacket with a string, so there is no stream to take a
    /// body from and the build has to throw.
    /// </summary>
    [Fact]
    public void ConverterGivingNoMemoryStreamFailsTheSend() =>
        Assert.Throws<InvalidOperationException>(() => Serializer.BuildFrame(new FakeScriptBridge(), new BasePacket { pktType = 5 }, 5));

    [Fact]
    public void GoldenStreamDecodesInOneReceive()
    {
        var sink = new RecordingSink();
        var decoder = new FrameDecoder();

        Assert.Equal(FrameError.None, decoder.Feed(GoldenStream, sink));
        Assert.Equal(GoldenFrames, sink.Frames);
        // A length of -1 means no frame is begun, and nothing pending means the last frame was
        // used up to its final byte.
        Assert.Equal(-1, decoder.nowPktLength);
        Assert.Equal(0, decoder.Pending);
    }

    [Fact]
    public void GoldenStreamDecodesTheSameWhenSplitAtEveryByteBoundary()
    {
        // The stream is 71 bytes long, so this makes 70 cuts, among them cuts inside a length
        // field, a filler, a header and a body.
        for (var split = 1; split < GoldenStream.Length; split++)
        {
            var sink = new RecordingSink();
            var decoder = new FrameDecoder();
            Assert.Equal(FrameError.None, decoder.Feed(GoldenStream.AsSpan(0, split), sink));
            Assert.Equal(FrameError.None, decoder.Feed(GoldenStream.AsSpan(split), sink));
            Assert.Equal(GoldenFrames, sink.Frames);
        }

        var bytewise = new RecordingSink();
        var byteDecoder = new FrameDecoder();
        foreach (var b in GoldenStream)
        {
            Assert.Equal(FrameError.None, byteDecoder.Feed([b], bytewise));
        }

        Assert.Equal(GoldenFrames, bytewise.Frames);
    }

    [Fact]
    public void FramesAreNeverLostWhenTheBufferWrapsAround()
    {
        // Many frames of sizes that never line up with the buffer: compaction must keep every byte.
        var stream = new MemoryStream();
        var expected = new List<string>();
        // The fixed seed repeats the same bodies and cuts on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        for (var n = 0; n < 400; n++)
        {
            var body = new byte[random.Next(0, 700)];
            random.NextBytes(body);
            stream.Write(Serializer.Frame(n, n & 0x7F, body));
            expected.Add($"{n}/{n & 0x7F}/{Convert.ToHexString(body)}");
        }

        var bytes = stream.ToArray();
        var sink = new RecordingSink();
        var decoder = new FrameDecoder();
        for (var offset = 0; offset < bytes.Length;)
        {
            var piece = Math.Min(random.Next(1, 3000), bytes.Length - offset);
            Assert.Equal(FrameError.None, decoder.Feed(bytes.AsSpan(offset, piece), sink));
            offset += piece;
        }

        Assert.Equal(expected, sink.Frames);
    }

    /// <summary>
    /// The length must cover the eight header bytes, so 8 is the smallest accepted value and gives
    /// an empty body; 20480 is the largest. The value -1 is not listed among the bad ones because
    /// it is a filler.
    /// </summary>
    [Theory]
    [InlineData(20000, FrameError.None)]
    [InlineData(20480, FrameError.None)]
    [InlineData(20481, FrameError.TooLong)]
    [InlineData(30000, FrameError.TooLong)]
    [InlineData(int.MaxValue, FrameError.TooLong)]
    [InlineData(8, FrameError.None)]
    [InlineData(7, FrameError.BadLength)]
    [InlineData(3, FrameError.BadLength)]
    [InlineData(0, FrameError.BadLength)]
    [InlineData(-2, FrameError.BadLength)]
    [InlineData(int.MinValue, FrameError.BadLength)]
    public void LengthFieldsAreCheckedAtOnceAfterEarlierFramesAreDelivered(int length, FrameError expected)
    {
        var sink = new RecordingSink();
        var decoder = new FrameDecoder();
        // A whole frame goes first, so the length field is not the first thing the decoder has
        // seen and the frame before a bad length must still be delivered.
        Assert.Equal(FrameError.None, decoder.Feed(Serializer.Frame(9, new byte[3000]), sink));

        var lengthField = new byte[4];
        ByteCode.putInt(lengthField, length, 0);
        // Only the four length bytes are fed, so an error has to come from the length itself,
        // without waiting for a body.
        var error = decoder.Feed(lengthField, sink);
        if (expected == FrameError.None)
        {
            // A frame that fits is waited for and then delivered whole.
            Assert.Equal(FrameError.None, error);
            // The length counts the header, so these zero bytes are header and body together:
            // 20000 gives a body of 19992.
            var rest = new byte[length];
            Assert.Equal(FrameError.None, decoder.Feed(rest, sink));
            Assert.Equal(2, sink.Frames.Count);
            Assert.Equal(length - 8, sink.Frames[1].Split('/')[2].Length / 2);
        }
        else
        {
            Assert.Equal(expected, error);
            Assert.Single(sink.Frames);
        }
    }

    [Fact]
    public void DeserializerHandsOneFrameToTheNetworkUnit()
    {
        var unit = new RecordingNetUnit();
        // The input starts at the type: Deserializer takes a frame whose length field is already
        // gone.
        new Deserializer().DeserializerData(Convert.FromHexString("FFFE0000000700 05ABCD".Replace(" ", "", StringComparison.Ordinal)), unit);

        var pack = unit.Next().Pack;
        Assert.Equal(("unit-7", -2, 5, "ABCD"), (pack.NetType, pack.Type, pack.Code, Convert.ToHexString(pack.Body)));
    }

    [Fact]
    public void ByteCodeKeepsItsByteOrders()
    {
        var b = new byte[16];
        // Short and int are written high byte first, the double low byte first: 1.5 is
        // 3FF8000000000000 and ends in F83F here.
        ByteCode.putShort(b, 70000, 0);
        ByteCode.putInt(b, -2, 2);
        ByteCode.putDouble(b, 1.5, 6);
        Assert.Equal("1170FFFFFFFE000000000000F83F", Convert.ToHexString(b, 0, 14));
        Assert.Equal(4464, ByteCode.getShort(b, 0));
        Assert.Equal(-2, ByteCode.getInt(b, 2));
        Assert.Equal(1.5, ByteCode.getDouble(b, 6));

        ByteCode.putLong(b, long.MinValue + 1, 0);
        Assert.Equal(long.MinValue + 1, ByteCode.getLong(b, 0));
        Assert.True(ByteCode.getBoolean([7], 0));

        var overlap = new byte[] { 1, 2, 3, 4 };
        // The copy runs forward one byte at a time, so it reads bytes it has just written and
        // spreads the 1. An overlap-aware copy would give 1, 1, 2, 3.
        ByteCode.copyByte(overlap, 0, overlap, 1, 3);
        Assert.Equal(new byte[] { 1, 1, 1, 1 }, overlap);
    }
}
