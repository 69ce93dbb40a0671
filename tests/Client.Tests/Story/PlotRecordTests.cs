/*
 * Pins down the byte format of the story plot records and how PlotReader handles good and damaged
 * data. Expected bytes come from two sources that do not use the serializer: short hex strings and
 * Canonical, a small hand-written encoder of the protobuf wire format. Records are read from those
 * bytes, compared field by field and written again through Bytes, and the result must match byte
 * for byte. That comparison depends on order, so Canonical calls have to be made in ascending tag
 * order.
 */
using Client.Story;
using Client.Tests.Foundation;
using ProtoBuf;
using VuqPlotData;

namespace Client.Tests.Story;

public sealed class PlotRecordTests
{
    [Fact]
    public void OptionalFieldsAreWrittenOnlyWhenSetAndRequiredOnesAlways()
    {
        var spine = Bytes(new OneSpine { playSpeed = 1.5f, scale = 1f, pos = new(), beginPos = new() });
        // Each key is tag × 8 + wire type: 2D is tag 5 as a four-byte float, 65 is tag 12. The
        // empty positions are still written, as a key and length 0 (3A 00 and 4A 00), so a reader
        // can tell them from missing ones.
        Assert.Equal(Hex("2D0000C03F 3A00 4A00 650000803F"), spine);

        var dialog = Bytes(new OneDialog { pos = new OneFloat3 { x = 1f } });
        // Only the position is set, so only tag 2 appears: five bytes holding x. The zero y and z
        // are left out, as are the dialog's own unset fields.
        Assert.Equal(Hex("12050D0000803F"), dialog);
        var read = Serializer.Deserialize<OneDialog>(new ReadOnlyMemory<byte>(dialog));
        Assert.Equal(0, read.isRightDialg);
        Assert.Equal("", read.content);
        Assert.Null(read.fontEffectData);

        // A negative int32 is a ten-byte varint, never zig-zag; a node's id 0 is still written.
        Assert.Equal(Hex("40FFFFFFFFFFFFFFFFFF01"), Bytes(new OneAudio { isBg = -1 }));
        Assert.Equal(Hex("0800"), Bytes(new OnePlotNode()));
    }

    [Fact]
    public void UnknownTagsAreKeptAndWrittenBack()
    {
        // OneSpine tag 4 (unused by the class) as a varint, tag 40 as a string.
        var bytes = Hex("0A0141 2007 C2020278 79");
        // The key C2 02 is 40 × 8 + 2 = 322, followed by length 2 and the text "xy". Neither
        // unknown field has a property, so only a serializer that keeps the raw data can return
        // the same bytes.
        var spine = Serializer.Deserialize<OneSpine>(new ReadOnlyMemory<byte>(bytes));
        Assert.Equal("A", spine.spineModel);
        Assert.Equal(bytes, Bytes(spine));
    }

    [Fact]
    public void CanonicalBytesWrittenByHandReadTheSameAndRoundTrip()
    {
        var w = new Canonical();
        // No z is written, so it reads as 0. The builder can go into several messages because
        // Message copies its bytes each time.
        var float3 = new Canonical().Fixed(1, 2f).Fixed(2, -1.5f);
        var effect = new Canonical().Varint(1, 30).Text(2, "FF000080").Varint(4, 2).Fixed(5, 0.2f).Fixed(6, 1f).Text(7, "000000");
        var dialog = new Canonical().Fixed(1, 0.5f).Message(2, float3).Varint(3, 1).Text(4, "你好 <b>hi</b>").Fixed(5, 3f).Message(6, effect);
        var audio = new Canonical().Text(2, "Bgm").Varint(3, 2).Fixed(4, 0.8f).Fixed(5, 1f).Fixed(6, 2f).Fixed(7, 5f).Varint(8, 1);
        // The empty message at tag 3 makes pos an object with zero coordinates and not null, which
        // the check on s.pos relies on.
        var shot = new Canonical().Fixed(1, 1f).Message(2, float3).Message(3, new Canonical()).Fixed(4, 2f).Varint(5, 3).Fixed(6, 9f);
        var spine = new Canonical().Text(1, "Hero").Text(2, "stand").Varint(3, 2).Fixed(5, 1f).Message(7, float3).Fixed(8, 15f)
            .Message(9, new Canonical()).Fixed(10, 4f).Varint(11, 7).Fixed(12, 1f);
        var face = new Canonical().Text(1, "Hero").Fixed(2, 1f).Text(3, "talk").Varint(4, 1).Fixed(5, 2f);
        var aside = new Canonical().Message(2, float3).Text(3, "narration").Fixed(4, 2f).Message(5, effect).Text(6, "Ann").Text(7, "1001");
        // Tag 4 appears twice: a repeated field is one key and block per element, so dialogList
        // gets two entries.
        var fragment = new Canonical().Varint(1, 3).Message(2, spine).Message(3, face).Message(4, dialog).Message(4, dialog)
            .Message(5, audio).Message(6, shot).Message(7, aside).Fixed(8, 6f);
        var node = new Canonical().Varint(1, 7).Text(2, "start").Text(3, "go on").Message(4, new Canonical().Varint(1, 8)).Message(5, fragment);
        // The first node refers to node 8 by a nested node holding just the id; the full list then
        // has 8 as an entry of its own.
        w.Message(1, node).Message(1, new Canonical().Varint(1, 8));
        var bytes = w.ToArray();

        var plot = PlotReader.Read(bytes, "test")!;
        Assert.Equal([7, 8], plot.plotList.Select(n => n.id));
        var first = plot.plotList[0];
        Assert.Equal(("start", "go on", 8), (first.name, first.selectDes, first.selectNodes.Single().id));
        var f = first.fragmentList.Single();
        Assert.Equal((3, 6f, 2), (f.id, f.timeLength, f.dialogList.Count));
        var d = f.dialogList[0];
        Assert.Equal((0.5f, 2f, -1.5f, 1, "你好 <b>hi</b>", 3f), (d.moment, d.pos!.x, d.pos.y, d.isRightDialg, d.content, d.durable));
        Assert.Equal((30, "FF000080", 2, 0.2f, 1f, "000000"), (d.fontEffectData!.fontSize, d.fontEffectData.color, d.fontEffectData.excessiveType, d.fontEffectData.excessiveSpeed, d.fontEffectData.outlineSize, d.fontEffectData.outlineColor));
        var a = f.audioList.Single();
        Assert.Equal(("Bgm", 2, 0.8f, 1f, 2f, 5f, 1), (a.name, a.playNum, a.volume, a.transition, a.beginTime, a.endTime, a.isBg));
        var s = f.shotList.Single();
        Assert.Equal((1f, 2f, 0f, 2f, 3, 9f), (s.moment, s.beginPos!.x, s.pos!.x, s.speed, s.dynType, s.wait));
        var sp = f.spineList.Single();
        Assert.Equal(("Hero", "stand", 2, 1f, 15f, 4f, 7, 1f), (sp.spineModel, sp.animaName, sp.playNum, sp.playSpeed, sp.rotationZ, sp.moveSpeed, sp.dynType, sp.scale));
        Assert.Equal(("talk", 1f, 1, 2f), (f.spineFaceList.Single().animaName, f.spineFaceList[0].moment, f.spineFaceList[0].playNum, f.spineFaceList[0].playSpeed));
        var n = f.asideList.Single();
        Assert.Equal(("narration", 2f, "Ann", "1001"), (n.content, n.durable, n.name, n.headRes));

        // Our encoder writes the same canonical bytes back.
        Assert.Equal(bytes, Bytes(plot));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("corrupt")]
    [InlineData("empty")]
    public void DamagedPlotBytesGiveNoneAndOneErrorLine(string damage)
    {
        // The name is the last field written, so cutting four bytes ends the data inside it, short
        // of the lengths already declared.
        var good = Bytes(new PlotData { plotList = { new OnePlotNode { id = 1, name = "a long enough node name" } } });
        // The corrupt case declares a block of 0xFFFFFFFF bytes and supplies one. The empty case
        // is a valid protobuf message with no fields, but PlotReader must refuse it like the
        // others.
        var bytes = damage switch
        {
            "truncated" => good[..^4],
            "corrupt" => [0x0A, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0x01],
            _ => [],
        };
        using var log = new LogCapture();
        Assert.Null(PlotReader.Read(bytes, "plot.zmf"));
        Assert.Single(log.Errors);
    }

    private static byte[] Bytes<T>(T record)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, record);
        return stream.ToArray();
    }

    /// <summary>
    /// The spaces only group the bytes for reading; FromHexString does not accept them.
    /// </summary>
    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", "", StringComparison.Ordinal));

    /// <summary>A minimal hand encoder of the standard wire format, in tag order as the canonical form writes it.</summary>
    private sealed class Canonical
    {
        private readonly List<byte> bytes = [];

        /// <summary>
        /// Wire type 0, so the key is just the tag shifted by three. The cast to ulong
        /// sign-extends, so a negative value would take ten bytes.
        /// </summary>
        public Canonical Varint(int tag, long value)
        {
            Raw((ulong)(tag << 3));
            Raw((ulong)value);
            return this;
        }

        public Canonical Fixed(int tag, float value)
        {
            Raw((ulong)((tag << 3) | 5));
            // GetBytes uses the machine's byte order, which matches the format's low-byte-first
            // order on little-endian machines.
            bytes.AddRange(BitConverter.GetBytes(value));
            return this;
        }

        /// <summary>
        /// The length prefix counts UTF-8 bytes, not characters: "你好 &lt;b&gt;hi&lt;/b&gt;" has 12
        /// characters but 16 bytes.
        /// </summary>
        public Canonical Text(int tag, string value) => Block(tag, System.Text.Encoding.UTF8.GetBytes(value));

        public Canonical Message(int tag, Canonical inner) => Block(tag, inner.ToArray());

        public byte[] ToArray() => [.. bytes];

        private Canonical Block(int tag, byte[] block)
        {
            Raw((ulong)((tag << 3) | 2));
            Raw((ulong)block.Length);
            bytes.AddRange(block);
            return this;
        }

        /// <summary>
        /// Writes seven bits at a time, lowest first, with the top bit set on each byte but the
        /// last. For 322 that is C2, then 322 &gt;&gt; 7 = 2, so C2 02. Zero skips the loop and
        /// still writes one 00 byte.
        /// </summary>
        private void Raw(ulong v)
        {
            while (v >= 0x80)
            {
                bytes.Add((byte)(v | 0x80));
                v >>= 7;
            }

            bytes.Add((byte)v);
        }
    }
}
