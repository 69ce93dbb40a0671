/*
 * Produces damaged frame streams for the fuzz tests. The constructor builds a set of valid streams
 * once, and Next copies one of them into the shared buffer and passes it through Mutate one to
 * four times, each pass returning the new length. The returned span points into that buffer, so it
 * holds only until the following call to Next. One Random drives everything and is handed to the
 * caller too, so a run repeats from its seed only if both sides draw in the same order.
 */
using System.Buffers.Binary;
using Client.Launch;

namespace Client.Tests.Launch.Network;

/// <summary>A seeded mutator of frame streams: valid seeds, then bit flips, odd bytes, inserted and removed runs,
/// splices and length fields set to edge values. Writes into one reused buffer, so it allocates nothing per input.</summary>
public sealed class FrameMutator
{
    /// <summary>
    /// Values around the decoder's limits: -1 is the filler, 8 the shortest valid length and 20480
    /// the longest.
    /// </summary>
    private static readonly int[] EdgeLengths = [-1, -2, 0, 3, 7, 8, 9, 20479, 20480, 20481, 30000, int.MaxValue, int.MinValue];

    private readonly Random random;
    private readonly byte[][] seeds;
    private readonly byte[] buffer = new byte[64 * 1024];

    public FrameMutator(int seed)
    {
        random = new Random(seed);
        var made = new List<byte[]> { FrameCodecTests.GoldenStream };
        for (var n = 0; n < 16; n++)
        {
            var stream = new MemoryStream();
            for (var f = random.Next(1, 6); f > 0; f--)
            {
                // The first two streams may hold bodies of up to 19999 bytes, near the length
                // limit; the others stay under 600, which keeps most copies short.
                var body = new byte[random.Next(0, n < 2 ? 20000 : 600)];
                random.NextBytes(body);
                stream.Write(Serializer.Frame(random.Next(), random.Next(short.MinValue, short.MaxValue), body));
            }

            made.Add(stream.ToArray());
        }

        seeds = [.. made];
    }

    public Random Random => random;

    /// <summary>The next input: a mutated copy of a seed, or pure noise now and then.</summary>
    public ReadOnlySpan<byte> Next()
    {
        if (random.Next(16) == 0)
        {
            var noise = buffer.AsSpan(0, random.Next(0, 256));
            random.NextBytes(noise);
            return noise;
        }

        var seed = seeds[random.Next(seeds.Length)];
        var length = seed.Length;
        seed.CopyTo(buffer, 0);
        for (var m = random.Next(1, 5); m > 0; m--)
        {
            length = Mutate(length);
        }

        return buffer.AsSpan(0, length);
    }

    private int Mutate(int length)
    {
        // A case whose guard fails falls to the default and leaves the input as it is, so an empty
        // input never reaches an index.
        switch (random.Next(7))
        {
            case 0 when length > 0:
                buffer[random.Next(length)] ^= (byte)(1 << random.Next(8));
                return length;
            case 1 when length > 0:
                buffer[random.Next(length)] = (byte)(random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 });
                return length;
            case 2 when length >= 4:
                // The offset stops at length - 4, so the four bytes stay inside the input. It need
                // not hit a real length field.
                BinaryPrimitives.WriteInt32BigEndian(buffer.AsSpan(random.Next(length - 3)), EdgeLengths[random.Next(EdgeLengths.Length)]);
                return length;
            case 3:
                // Cuts the tail off; the result may be empty or the full length.
                return random.Next(length + 1);
            case 4 when length > 0 && length < buffer.Length - 64:
                {
                    var at = random.Next(length);
                    var count = random.Next(1, 64);
                    // The tail moves up first to open a gap for the noise. At most 63 bytes are
                    // added, which the guard's margin of 64 covers.
                    buffer.AsSpan(at, length - at).CopyTo(buffer.AsSpan(at + count));
                    random.NextBytes(buffer.AsSpan(at, count));
                    return length + count;
                }

            case 5 when length > 1:
                {
                    var at = random.Next(length);
                    // The run is at least one byte and at most reaches the end: with length 10 and
                    // at 7, count is 1 to 3.
                    var count = random.Next(1, length - at + 1);
                    buffer.AsSpan(at + count, length - at - count).CopyTo(buffer.AsSpan(at));
                    return length - count;
                }

            case 6 when length < buffer.Length / 2:
                {
                    var other = seeds[random.Next(seeds.Length)];
                    var from = random.Next(other.Length);
                    // Appends the rest of another seed from a random point, often mid-frame, cut
                    // to the room left in the buffer.
                    var count = Math.Min(other.Length - from, buffer.Length - length);
                    other.AsSpan(from, count).CopyTo(buffer.AsSpan(length));
                    return length + count;
                }

            default:
                return length;
        }
    }
}
