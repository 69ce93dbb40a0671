/*
 * Produces a repeatable stream of damaged inputs for tests that feed bytes to a parser. Next
 * copies a seed into one shared buffer and passes its length through Mutate one to four times;
 * each call changes the buffer in place and returns the new length. All choices come from one
 * Random, so the same seed number, seeds and maximum length give the same sequence. The returned
 * span is valid only until the next call.
 */
using System.Buffers.Binary;

namespace Client.Tests.Launch;

/// <summary>
/// A seeded mutator of byte inputs: a copy of one of the valid seeds with one to four changes (bit flips, edge bytes
/// and edge 32-bit numbers, inserted, removed or repeated runs, splices from another seed, truncation), or noise now
/// and then. Inputs never exceed the given length.
/// </summary>
public sealed class InputMutator
{
    private static readonly int[] EdgeNumbers = [0, 1, -1, 127, 128, 255, 256, 32767, 65535, 65536, int.MaxValue, int.MinValue, 1 << 24, 1 << 30];
    private static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)'<', (byte)'>', (byte)'"', (byte)'{', (byte)'}', (byte)'\\', (byte)'&'];

    private readonly Random random;
    private readonly byte[][] seeds;
    private readonly byte[] buffer;

    public InputMutator(int seed, IReadOnlyList<byte[]> seeds, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(seeds);
        random = new Random(seed);
        this.seeds = [.. seeds];
        // At least one seed is required, as Max throws on an empty list. A seed longer than
        // maxLength enlarges the buffer, and the buffer's size is the limit that Mutate keeps to.
        buffer = new byte[Math.Max(maxLength, this.seeds.Max(s => s.Length))];
    }

    /// <summary>The next input, in a buffer reused by the following call.</summary>
    public ReadOnlySpan<byte> Next()
    {
        // About one input in sixteen is pure noise of 0 to 511 bytes, so the buffer has to hold at
        // least 511.
        if (random.Next(16) == 0)
        {
            var noise = buffer.AsSpan(0, random.Next(0, 512));
            random.NextBytes(noise);
            return noise;
        }

        var seed = seeds[random.Next(seeds.Length)];
        seed.CopyTo(buffer, 0);
        var length = seed.Length;
        for (var m = random.Next(1, 5); m > 0; m--)
        {
            length = Mutate(length);
        }

        return buffer.AsSpan(0, length);
    }

    private int Mutate(int length)
    {
        // An empty input gets position 0, because Next(0) would also give 0 but no byte exists
        // there; the guards below keep out the changes that need one.
        var at = length == 0 ? 0 : random.Next(length);
        switch (random.Next(9))
        {
            case 0 when length > 0:
                buffer[at] ^= (byte)(1 << random.Next(8));
                return length;
            case 1 when length > 0:
                buffer[at] = EdgeBytes[random.Next(EdgeBytes.Length)];
                return length;
            case 2 when length >= 4:
                // The position is pulled back so that four bytes fit: with length 10 and position
                // 8, the number is written at 6.
                BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(Math.Min(at, length - 4)), EdgeNumbers[random.Next(EdgeNumbers.Length)]);
                return length;
            case 3:
                {
                    // The run shrinks to the room left, down to 0 in a full buffer. The tail moves
                    // up first, and CopyTo copes with the overlap.
                    var run = Math.Min(random.Next(1, 64), buffer.Length - length);
                    buffer.AsSpan(at, length - at).CopyTo(buffer.AsSpan(at + run));
                    random.NextBytes(buffer.AsSpan(at, run));
                    return length + run;
                }

            case 4 when length > 0:
                {
                    var run = Math.Min(random.Next(1, 64), length - at);
                    buffer.AsSpan(at + run, length - at - run).CopyTo(buffer.AsSpan(at));
                    return length - run;
                }

            case 5 when length > 0:
                {
                    // Moving the tail up without filling the gap repeats the run: "abcdef" at 2
                    // with a run of 2 becomes "abcdcdef".
                    var run = Math.Min(Math.Min(random.Next(1, 256), length - at), buffer.Length - length);
                    buffer.AsSpan(at, length - at).CopyTo(buffer.AsSpan(at + run));
                    return length + run;
                }

            case 6:
                {
                    var other = seeds[random.Next(seeds.Length)];
                    var from = random.Next(other.Length + 1);
                    var run = Math.Min(other.Length - from, buffer.Length - at);
                    other.AsSpan(from, run).CopyTo(buffer.AsSpan(at));
                    // The splice overwrites rather than inserts, so the input grows only if the
                    // piece reaches past its end: length 10, position 6 and a run of 8 give 14.
                    return Math.Max(length, at + run);
                }

            case 7:
                return at;
            // Reached by the ninth draw and by each guarded case whose input is too short; the
            // input stays as it is.
            default:
                return length;
        }
    }
}
