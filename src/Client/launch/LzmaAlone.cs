/*
 * Reads and writes stand-alone LZMA streams, choosing between liblzma and the managed coder once
 * at the start of each call. Decode reads the 13 header bytes, has them checked by
 * ReadDeclaredLength, then hands the header, already taken from the input, to one of two private
 * decoders. Both decoders check for a stop request each round, cap the output at maxLength and
 * finally compare the total with the declared length. Encode mirrors this, but on the managed path
 * it assembles the header itself, while liblzma emits its own. Output is written as it is
 * produced, so a failed decode can leave partial data in the output stream.
 */
using System.Buffers.Binary;
using SharpCompress.Compressors.LZMA;

namespace Client.Launch;

/// <summary>
/// The stand-alone LZMA format: 5 property bytes, a signed 64-bit unpacked length (-1: unknown, the stream ends with
/// an end marker), then the compressed data. Decoding and encoding go through the system's liblzma when it is present,
/// else through the managed coder. Any thread.
/// </summary>
public static class LzmaAlone
{
    /// <summary>
    /// 5 property bytes plus the 8-byte length.
    /// </summary>
    public const int HeaderLength = 13;

    /// <summary>The length field of a stream whose end is marked inside the data.</summary>
    public const long UnknownLength = -1;

    /// <summary>
    /// 1 MiB (1,048,576 bytes), the size of each working buffer; it also bounds how much is
    /// unpacked between two checks of the stop callback.
    /// </summary>
    private const int ChunkSize = 1 << 20;

    /// <summary>True when the system library does the work.</summary>
    public static bool UsesSystemLibrary => NativeLzma.Usable;

    /// <summary>Turns the system library off (tests and benchmarks of the managed coder).</summary>
    public static bool SystemLibraryDisabled
    {
        // Forwards to a static property, so the switch holds for the whole process. Decode and
        // Encode test it once on entry; a call already running keeps its path.
        get => NativeLzma.Disabled;
        set => NativeLzma.Disabled = value;
    }

    /// <summary>The unpacked length a header declares, checked: -1 or 0..<paramref name="maxLength"/>; properties in range.</summary>
    public static long ReadDeclaredLength(ReadOnlySpan<byte> header, long maxLength)
    {
        // Must come first: the index and the slice below rely on 13 bytes being there.
        if (header.Length < HeaderLength)
        {
            throw new InvalidDataException("package shorter than its LZMA header");
        }

        // The byte packs three settings as (pb * 5 + lp) * 9 + lc, with lc below 9 and lp and pb
        // below 5, so 224 is the largest legal value. For example 93 = (2 * 5 + 0) * 9 + 3.
        if (header[0] >= 9 * 5 * 5)
        {
            throw new InvalidDataException("bad LZMA properties byte " + header[0]);
        }

        // Eight 0xFF bytes read as -1, the unknown length; -2 and below are refused, and a length
        // equal to maxLength still passes.
        var length = BinaryPrimitives.ReadInt64LittleEndian(header[5..]);
        if (length < UnknownLength || length > maxLength)
        {
            throw new InvalidDataException($"unpacked length {length} is out of range");
        }

        return length;
    }

    /// <summary>
    /// Decodes a whole stand-alone stream from <paramref name="input"/> (positioned at its header) into
    /// <paramref name="output"/>. Throws <see cref="InvalidDataException"/> for corrupt, truncated or oversized data and
    /// <see cref="OperationCanceledException"/> once <paramref name="stop"/> returns true.
    /// </summary>
    public static void Decode(Stream input, Stream output, long maxLength, Func<bool>? stop = null, Action<long>? consumed = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        var header = new byte[HeaderLength];
        // A short input returns fewer bytes instead of throwing here, so the slice passed on is
        // short and the caller gets InvalidDataException like for other bad data.
        var read = input.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
        var declared = ReadDeclaredLength(header.AsSpan(0, read), maxLength);
        if (NativeLzma.Usable)
        {
            DecodeNative(header, input, output, declared, maxLength, stop, consumed);
        }
        else
        {
            DecodeManaged(header, input, output, declared, maxLength, stop, consumed);
        }
    }

    /// <summary>Encodes <paramref name="input"/> to a stand-alone stream with length -1 and an end marker, as xz --format=lzma writes.</summary>
    public static void Encode(Stream input, Stream output, int preset = 6)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        if (NativeLzma.Usable)
        {
            // The clamp precedes the cast, so -3 becomes 0 rather than a huge unsigned number, and
            // 12 becomes 9.
            EncodeNative(input, output, (uint)Math.Clamp(preset, 0, 9));
            return;
        }

        // The managed path does not use preset: the dictionary is fixed at 8 MiB, and eos asks for
        // the end marker that the -1 length requires.
        var properties = new LzmaEncoderProperties(eos: true, dictionary: 1 << 23);
        // Compressed data waits in memory because the properties and the length must precede it in
        // the output.
        using var buffered = new MemoryStream();
        // Leaving this block finishes the encoder, which flushes its last bytes and the end
        // marker; buffered may only be copied after that.
        using (var encoder = LzmaStream.Create(properties, false, buffered))
        {
            input.CopyTo(encoder);
            var props = encoder.Properties;
            output.Write(props, 0, 5);
        }

        Span<byte> length = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(length, UnknownLength);
        output.Write(length);
        buffered.Position = 0;
        buffered.CopyTo(output);
    }

    private static unsafe void DecodeNative(byte[] header, Stream input, Stream output, long declared, long maxLength, Func<bool>? stop, Action<long>? consumed)
    {
        var inBuf = new byte[ChunkSize];
        var outBuf = new byte[ChunkSize];
        NativeLzma.LzmaStream s = default;
        var rc = NativeLzma.InitDecoder(&s);
        if (rc != NativeLzma.Ok)
        {
            throw new InvalidDataException(NativeLzma.Describe(rc));
        }

        try
        {
            // liblzma's stand-alone decoder parses the header itself, so the bytes already taken
            // from the input are fed back as its first data.
            header.CopyTo(inBuf, 0);
            var have = HeaderLength;
            var eof = false;
            long read = HeaderLength;
            // The stream struct keeps raw pointers into both arrays between steps, so they stay
            // pinned for the whole loop.
            fixed (byte* pin = inBuf)
            fixed (byte* pout = outBuf)
            {
                s.NextIn = pin;
                s.AvailIn = (nuint)have;
                while (true)
                {
                    if (stop?.Invoke() == true)
                    {
                        throw new OperationCanceledException("decoding stopped");
                    }

                    // Refills only once the decoder has used everything up; when the output buffer
                    // filled first, the remaining input is kept and NextIn is left where the
                    // library moved it.
                    if (s.AvailIn == 0 && !eof)
                    {
                        var n = input.Read(inBuf, 0, inBuf.Length);
                        read += n;
                        consumed?.Invoke(read);
                        eof = n == 0;
                        s.NextIn = pin;
                        s.AvailIn = (nuint)n;
                    }

                    s.NextOut = pout;
                    s.AvailOut = (nuint)outBuf.Length;
                    rc = NativeLzma.Step(&s, eof ? NativeLzma.Finish : NativeLzma.Run);
                    // The buffer is offered whole each round, so what is no longer available was
                    // produced: 1,048,576 - 1,000,000 left = 48,576 bytes.
                    var produced = outBuf.Length - (int)s.AvailOut;
                    // Checked before the write, so output receives at most maxLength bytes even
                    // when the header gave no length.
                    if ((long)s.TotalOut > maxLength)
                    {
                        throw new InvalidDataException("unpacked data longer than " + maxLength + " bytes");
                    }

                    // Written before the result code is examined, because the step that reports
                    // the end can also deliver the last bytes.
                    output.Write(outBuf, 0, produced);
                    if (rc == NativeLzma.StreamEnd)
                    {
                        break;
                    }

                    if (rc != NativeLzma.Ok)
                    {
                        throw new InvalidDataException(NativeLzma.Describe(rc));
                    }

                    // With no input left and nothing produced, further steps cannot reach the end
                    // marker or the declared length.
                    if (eof && produced == 0 && s.AvailIn == 0)
                    {
                        throw new InvalidDataException("LZMA data ended early");
                    }
                }
            }

            if (declared >= 0 && (long)s.TotalOut != declared)
            {
                throw new InvalidDataException($"unpacked {s.TotalOut} bytes, the header says {declared}");
            }
        }
        finally
        {
            NativeLzma.Free(&s);
        }
    }

    private static void DecodeManaged(byte[] header, Stream input, Stream output, long declared, long maxLength, Func<bool>? stop, Action<long>? consumed)
    {
        // Counted after the header, as the input already stands behind it; -1 means the size is
        // unknown.
        var compressed = input.CanSeek ? input.Length - input.Position : -1;
        long total = 0;
        try
        {
            using var decoder = LzmaStream.Create(header[..5], input, compressed, declared, leaveOpen: true);
            var buffer = new byte[ChunkSize];
            while (true)
            {
                if (stop?.Invoke() == true)
                {
                    throw new OperationCanceledException("decoding stopped");
                }

                var n = decoder.Read(buffer, 0, buffer.Length);
                if (n == 0)
                {
                    break;
                }

                total += n;
                if (total > maxLength)
                {
                    throw new InvalidDataException("unpacked data longer than " + maxLength + " bytes");
                }

                output.Write(buffer, 0, n);
                // Progress is the stream's absolute position, so an input that cannot seek gets no
                // reports on this path.
                if (input.CanSeek)
                {
                    consumed?.Invoke(input.Position);
                }
            }
        }
        catch (Exception e) when (e is not (InvalidDataException or OperationCanceledException))
        {
            throw new InvalidDataException("corrupt LZMA data: " + e.Message, e);
        }

        if (declared >= 0 && total != declared)
        {
            throw new InvalidDataException($"unpacked {total} bytes, the header says {declared}");
        }
    }

    private static unsafe void EncodeNative(Stream input, Stream output, uint preset)
    {
        var inBuf = new byte[ChunkSize];
        var outBuf = new byte[ChunkSize];
        NativeLzma.LzmaStream s = default;
        var rc = NativeLzma.InitEncoder(&s, preset);
        if (rc != NativeLzma.Ok)
        {
            throw new InvalidOperationException("LZMA encoder: " + NativeLzma.Describe(rc));
        }

        try
        {
            var eof = false;
            fixed (byte* pin = inBuf)
            fixed (byte* pout = outBuf)
            {
                while (true)
                {
                    if (s.AvailIn == 0 && !eof)
                    {
                        // An empty input sets eof on the first read, so the first step already
                        // asks to finish and a valid empty stream results.
                        var n = input.Read(inBuf, 0, inBuf.Length);
                        eof = n == 0;
                        s.NextIn = pin;
                        s.AvailIn = (nuint)n;
                    }

                    s.NextOut = pout;
                    s.AvailOut = (nuint)outBuf.Length;
                    rc = NativeLzma.Step(&s, eof ? NativeLzma.Finish : NativeLzma.Run);
                    // Finishing may take several rounds; each one writes what the encoder still
                    // holds until it reports the end.
                    output.Write(outBuf, 0, outBuf.Length - (int)s.AvailOut);
                    if (rc == NativeLzma.StreamEnd)
                    {
                        return;
                    }

                    if (rc != NativeLzma.Ok)
                    {
                        throw new InvalidOperationException("LZMA encoder: " + NativeLzma.Describe(rc));
                    }
                }
            }
        }
        finally
        {
            NativeLzma.Free(&s);
        }
    }
}
