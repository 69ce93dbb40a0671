/*
 * Compares two class models decoding identical protobuf bytes. Setup builds a synthetic plot from
 * the real record classes and serializes it once; each benchmark then deserializes that array from
 * the start. The nested Plain classes mirror the wire layout, tied to it by field numbers rather
 * than by names. A number or type that drifts from the record classes would make the two sides do
 * different work, and the ratio would lose its meaning.
 */
using BenchmarkDotNet.Attributes;
using ProtoBuf;
using VuqPlotData;

namespace Client.Bench;

/// <summary>
/// Decoding a plot file of 10,000 records into the plot record classes (which keep unknown fields) against
/// protobuf-net decoding the same bytes into plain classes of the same fields (goal: within 1.2x, under 50 ms).
/// </summary>
[MemoryDiagnoser]
public class PlotDecodeBenchmark
{
    /// <summary>
    /// Filled once in Setup and only read afterwards, so both benchmarks decode exactly the same
    /// input.
    /// </summary>
    private byte[] bytes = [];

    [Params(10_000)]
    public int Records { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var plot = new PlotData();
        var records = BenchScale.Count(Records);
        var node = new OnePlotNode { id = 1, name = "node" };
        plot.plotList.Add(node);
        // Has no step of its own: the inner loop advances made by 4, once for each dialog, audio,
        // spine and shot added. At 10,000 records that is 2,500 inner steps, 20 to a fragment,
        // hence 125 fragments of 80 records. A count that isn't a multiple of 4 is overshot by up
        // to 3.
        for (var made = 0; made < records;)
        {
            // The id is read before the fragment is added, so ids run from 0 in list order.
            var f = new OneFragment { id = node.fragmentList.Count, timeLength = 5f };
            node.fragmentList.Add(f);
            for (var i = 0; i < 20 && made < records; i++, made += 4)
            {
                var style = new OneFontEffect { fontSize = 26, color = "FFFFFF", excessiveType = 2, excessiveSpeed = 0.2f, outlineSize = 1f, outlineColor = "000000" };
                // Dialogs start a quarter apart, from 0 to 4.75 within a fragment, and
                // isRightDialg alternates between 0 and 1. Each dialog carries its own position
                // and style, making three objects to decode.
                f.dialogList.Add(new OneDialog { moment = i * 0.25f, pos = new OneFloat3 { x = -300f, y = 120f }, isRightDialg = i % 2, content = "A line of dialog number " + i, durable = 3f, fontEffectData = style });
                f.audioList.Add(new OneAudio { moment = i, name = "Chime", playNum = 2, volume = 0.8f, transition = 0.5f, endTime = 3f });
                // The empty beginPos is still a present sub-message, so decoding creates an object
                // for it. One inner step thus yields 10 objects: 3 for the dialog, 1 for the
                // audio, 3 for the spine and 3 for the shot.
                f.spineList.Add(new OneSpine { moment = i, spineModel = "Captain", animaName = "stand", playNum = 3, playSpeed = 1f, pos = new OneFloat3 { x = 10f }, beginPos = new OneFloat3(), moveSpeed = 2f, scale = 55f });
                f.shotList.Add(new OneShot { moment = i, beginPos = new OneFloat3(), pos = new OneFloat3 { x = 100f }, speed = 1f, dynType = 3 });
            }
        }

        using var stream = new MemoryStream();
        Serializer.Serialize(stream, plot);
        // ToArray copies just the written length, leaving out the stream's spare capacity, which
        // would otherwise be parsed as data.
        bytes = stream.ToArray();
    }

    /// <summary>
    /// Returning the decoded graph keeps the work from being optimized away. Reading from memory
    /// leaves stream overhead out of both sides.
    /// </summary>
    [Benchmark(Baseline = true)]
    public PlainPlot PlainClasses() => Serializer.Deserialize<PlainPlot>(new ReadOnlyMemory<byte>(bytes));

    [Benchmark]
    public PlotData PlotRecords() => Serializer.Deserialize<PlotData>(new ReadOnlyMemory<byte>(bytes));

    [ProtoContract]
    public sealed class PlainPlot
    {
        /// <summary>
        /// The list has no setter, so protobuf-net adds to the instance made by the initializer;
        /// that holds for the other lists here too.
        /// </summary>
        [ProtoMember(1)] public List<PlainNode> plotList { get; } = [];
    }

    [ProtoContract]
    public sealed class PlainNode
    {
        /// <summary>
        /// IsRequired governs writing, and this class is only read here, so it doesn't reject input
        /// that lacks an id.
        /// </summary>
        [ProtoMember(1, IsRequired = true)] public int id { get; set; }
        [ProtoMember(2)] public string name { get; set; } = "";
        [ProtoMember(3)] public string selectDes { get; set; } = "";
        [ProtoMember(4)] public List<PlainId> selectNodes { get; } = [];
        [ProtoMember(5)] public List<PlainFragment> fragmentList { get; } = [];
    }

    /// <summary>
    /// Setup adds no selectNodes, so this type completes the contract without being created during
    /// the run.
    /// </summary>
    [ProtoContract]
    public sealed class PlainId
    {
        [ProtoMember(1)] public int id { get; set; }
    }

    /// <summary>
    /// Numbers 3 and 7 are skipped, so new members must not simply continue the count; protobuf-net
    /// passes over wire fields that have no member here.
    /// </summary>
    [ProtoContract]
    public sealed class PlainFragment
    {
        [ProtoMember(1)] public int id { get; set; }
        [ProtoMember(2)] public List<PlainSpine> spineList { get; } = [];
        [ProtoMember(4)] public List<PlainDialog> dialogList { get; } = [];
        [ProtoMember(5)] public List<PlainAudio> audioList { get; } = [];
        [ProtoMember(6)] public List<PlainShot> shotList { get; } = [];
        [ProtoMember(8)] public float timeLength { get; set; }
    }

    /// <summary>
    /// A class rather than a struct, so each position is a heap allocation of its own and shows in
    /// the memory figures.
    /// </summary>
    [ProtoContract]
    public sealed class PlainFloat3
    {
        [ProtoMember(1)] public float x { get; set; }
        [ProtoMember(2)] public float y { get; set; }
        [ProtoMember(3)] public float z { get; set; }
    }

    [ProtoContract]
    public sealed class PlainSpine
    {
        [ProtoMember(1)] public string spineModel { get; set; } = "";
        [ProtoMember(2)] public string animaName { get; set; } = "";
        [ProtoMember(3)] public int playNum { get; set; }
        [ProtoMember(5)] public float playSpeed { get; set; }
        /// <summary>
        /// Number 6 here, while dialogs, audios and shots carry moment as number 1; copying a
        /// member between these classes needs its number checked.
        /// </summary>
        [ProtoMember(6)] public float moment { get; set; }
        [ProtoMember(7)] public PlainFloat3? pos { get; set; }
        [ProtoMember(8)] public float rotationZ { get; set; }
        [ProtoMember(9)] public PlainFloat3? beginPos { get; set; }
        [ProtoMember(10)] public float moveSpeed { get; set; }
        [ProtoMember(11)] public int dynType { get; set; }
        [ProtoMember(12)] public float scale { get; set; }
    }

    [ProtoContract]
    public sealed class PlainDialog
    {
        [ProtoMember(1)] public float moment { get; set; }
        [ProtoMember(2)] public PlainFloat3? pos { get; set; }
        [ProtoMember(3)] public int isRightDialg { get; set; }
        [ProtoMember(4)] public string content { get; set; } = "";
        [ProtoMember(5)] public float durable { get; set; }
        /// <summary>
        /// Stays null when the message is absent, unlike the strings, which fall back to their
        /// empty initializers.
        /// </summary>
        [ProtoMember(6)] public PlainStyle? fontEffectData { get; set; }
    }

    [ProtoContract]
    public sealed class PlainStyle
    {
        [ProtoMember(1)] public int fontSize { get; set; }
        [ProtoMember(2)] public string color { get; set; } = "";
        [ProtoMember(3)] public int fontType { get; set; }
        [ProtoMember(4)] public int excessiveType { get; set; }
        [ProtoMember(5)] public float excessiveSpeed { get; set; }
        [ProtoMember(6)] public float outlineSize { get; set; }
        [ProtoMember(7)] public string outlineColor { get; set; } = "";
    }

    [ProtoContract]
    public sealed class PlainAudio
    {
        [ProtoMember(1)] public float moment { get; set; }
        [ProtoMember(2)] public string name { get; set; } = "";
        [ProtoMember(3)] public int playNum { get; set; }
        [ProtoMember(4)] public float volume { get; set; }
        [ProtoMember(5)] public float transition { get; set; }
        /// <summary>
        /// Setup sets neither beginTime nor isBg, so both keep their defaults after decoding.
        /// </summary>
        [ProtoMember(6)] public float beginTime { get; set; }
        [ProtoMember(7)] public float endTime { get; set; }
        [ProtoMember(8)] public int isBg { get; set; }
    }

    [ProtoContract]
    public sealed class PlainShot
    {
        [ProtoMember(1)] public float moment { get; set; }
        /// <summary>
        /// beginPos comes before pos here, the reverse of the spine class. Both have the same type,
        /// so swapping the numbers would decode without an error and only exchange the values.
        /// </summary>
        [ProtoMember(2)] public PlainFloat3? beginPos { get; set; }
        [ProtoMember(3)] public PlainFloat3? pos { get; set; }
        [ProtoMember(4)] public float speed { get; set; }
        [ProtoMember(5)] public int dynType { get; set; }
        [ProtoMember(6)] public float wait { get; set; }
    }
}
