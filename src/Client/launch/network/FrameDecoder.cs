using System.Buffers.Binary;

namespace Client.Launch;

/// <summary>The receive buffer and the frame decoding loop of one connection; owned by its receive thread.</summary>
/// <remarks>Bytes go straight into the free end of <see cref="allReceiveByte"/> and each frame's body is handed out as a
/// span of it, so decoding allocates nothing. Since a length field over <see cref="buffSize"/> is refused at once, a
/// frame always fits after compaction and valid traffic never overflows the buffer.</remarks>
public sealed class FrameDecoder
{
    public const int buffSize = 20480;

    /// <summary>The length field of the frame being assembled, or -1 while none has been read.</summary>
    public int nowPktLength = -1;

    /// <summary>Where the bytes not yet decoded begin.</summary>
    public int nowReadIndex;

    /// <summary>Where the next received bytes go.</summary>
    public int nowWriteIndex;

    public readonly byte[] allReceiveByte = new byte[buffSize];

    /// <summary>Bytes received but not yet decoded.</summary>
    public int Pending => nowWriteIndex - nowReadIndex;

    /// <summary>The free end of the buffer for the next receive, compacting first when the current frame would not fit.</summary>
    public Span<byte> FreeSpace()
    {
        if (nowReadIndex == nowWriteIndex)
        {
            nowReadIndex = 0;
            nowWriteIndex = 0;
        }
        else
        {
            var frameEnd = nowReadIndex + (nowPktLength >= 0 ? nowPktLength : Serializer.LengthSize);
            if (nowReadIndex > 0 && (nowWriteIndex == buffSize || frameEnd > buffSize))
            {
                var pending = Pending;
                allReceiveByte.AsSpan(nowReadIndex, pending).CopyTo(allReceiveByte);
                nowReadIndex = 0;
                nowWriteIndex = pending;
            }
        }

        return allReceiveByte.AsSpan(nowWriteIndex);
    }

    /// <summary>Takes count bytes written into <see cref="FreeSpace"/>.</summary>
    public void Commit(int count)
    {
        if (count < 0 || count > buffSize - nowWriteIndex)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }

        nowWriteIndex += count;
    }

    /// <summary>Hands every complete frame to the sink in order; stops at the first malformed length field.</summary>
    public FrameError Decode(IFrameSink sink)
    {
        while (true)
        {
            while (nowPktLength == -1)
            {
                if (Pending < Serializer.LengthSize)
                {
                    return FrameError.None;
                }

                // FF FF FF FF reads as -1: consumed, and the next four bytes are a length field again.
                nowPktLength = BinaryPrimitives.ReadInt32BigEndian(allReceiveByte.AsSpan(nowReadIndex));
                nowReadIndex += Serializer.LengthSize;
            }

            if (nowPktLength < Serializer.HeaderSize)
            {
                return FrameError.BadLength;
            }

            if (nowPktLength > buffSize)
            {
                return FrameError.TooLong;
            }

            if (Pending < nowPktLength)
            {
                return FrameError.None;
            }

            var frame = allReceiveByte.AsSpan(nowReadIndex, nowPktLength);
            nowReadIndex += nowPktLength;
            nowPktLength = -1;
            sink.OnFrame(
                BinaryPrimitives.ReadInt16BigEndian(frame),
                BinaryPrimitives.ReadInt16BigEndian(frame[6..]),
                frame[Serializer.HeaderSize..]);
        }
    }

    /// <summary>Feeds bytes as if received, in as many receives as the free space needs; stops at the first error.</summary>
    public FrameError Feed(ReadOnlySpan<byte> data, IFrameSink sink)
    {
        while (!data.IsEmpty)
        {
            var free = FreeSpace();
            if (free.IsEmpty)
            {
                throw new InvalidOperationException("receive buffer full");
            }

            var count = Math.Min(free.Length, data.Length);
            data[..count].CopyTo(free);
            Commit(count);
            data = data[count..];
            var error = Decode(sink);
            if (error != FrameError.None)
            {
                return error;
            }
        }

        return FrameError.None;
    }

    /// <summary>Back to an empty buffer with no frame begun.</summary>
    public void Reset()
    {
        nowPktLength = -1;
        nowReadIndex = 0;
        nowWriteIndex = 0;
    }
}
