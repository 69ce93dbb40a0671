using Client.Launch;
using Engine.Core;

namespace Client.Tests.Launch.Network;

public sealed class FuzzTests
{
    private static readonly object[] TypeLists =
    [
        new List<object> { DataType.INT16, DataType.INT32, DataType.INT64 },
        new List<object> { DataType.String, DataType.Number, DataType.Boolean },
        new List<object> { DataType.Array, DataType.String },
        new List<object> { DataType.Array, new List<object> { DataType.INT16, DataType.Array, DataType.Null } },
        new List<object> { DataType.INT32, DataType.Array, DataType.INT64, DataType.String },
    ];

    [Theory]
    [InlineData(1, 50_000)]
    [InlineData(2, 50_000)]
    public void DecoderAndCodecSurviveMutatedInputs(int seed, int count) => Run(seed, count);

    [Fact]
    [Trait("Category", "Fuzz")]
    public void DecoderAndCodecSurviveAMillionInputs() => Run(20480, 1_000_000);

    // This thread's bytes for one typed decode of the input; -1 when a collection ran through the window.
    private static long CodecBytes(byte[] bytes, int n)
    {
        var collections = GC.CollectionCount(0);
        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            new Deserializer(bytes).ReadArray((List<object>)TypeLists[n % TypeLists.Length]);
        }
        catch (InvalidDataException)
        {
        }

        var used = GC.GetAllocatedBytesForCurrentThread() - before;
        return GC.CollectionCount(0) == collections ? used : -1;
    }

    private static void Run(int seed, int count)
    {
        var mutator = new FrameMutator(seed);
        var random = mutator.Random;
        var decoder = new FrameDecoder();
        var sink = new CountingSink();
        long decoderBytes = 0;
        var errors = new int[3];

        for (var n = 0; n < count; n++)
        {
            var input = mutator.Next();

            // The decoder: any chunking, and it never allocates.
            decoder.Reset();
            var collections = GC.CollectionCount(0);
            CastCacheWarmUp.RunIfCollected();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var error = FrameError.None;
            for (var rest = input; !rest.IsEmpty && error == FrameError.None;)
            {
                var piece = Math.Min(rest.Length, 1 + random.Next(4096));
                error = decoder.Feed(rest[..piece], sink);
                rest = rest[piece..];
            }

            // A collection (started by any thread) inside the window can shift this thread's count: skip that sample.
            if (GC.CollectionCount(0) == collections)
            {
                decoderBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            errors[(int)error]++;
            Assert.InRange(decoder.Pending, 0, FrameDecoder.buffSize);

            // The typed codec: a damaged input fails as bad data, and allocates in proportion to the input.
            var bytes = input.ToArray();
            var codecBytes = CodecBytes(bytes, n);
            if (codecBytes > 16384 + (64L * bytes.Length))
            {
                // The thread's count can take in a whole allocation block it never used: a real cost shows twice.
                codecBytes = Math.Min(codecBytes, CodecBytes(bytes, n));
            }

            if (codecBytes >= 0)
            {
                Assert.InRange(codecBytes, 0, 16384 + (64L * bytes.Length));
            }
        }

        // Nothing per input: one allocation per input would come to megabytes.
        Assert.True(decoderBytes < 64 * 1024, $"decoding allocated {decoderBytes} bytes");
        Assert.True(sink.Frames > 0 && errors[(int)FrameError.BadLength] > 0 && errors[(int)FrameError.TooLong] > 0, "the mutator reaches every outcome");
    }

    private sealed class CountingSink : IFrameSink
    {
        public long Frames;

        public void OnFrame(short pktType, short secondCode, ReadOnlySpan<byte> body) => Frames++;
    }
}
