namespace Engine.Audio;

/// <summary>The sample data of a WAV file: where it lies in the file and how each sample is stored.</summary>
internal readonly record struct WavLayout(int DataOffset, int DataLength, int Format, int Channels, int Rate, int Bits)
{
    public int BytesPerSample => Bits / 8;

    public int Frames => DataLength / (BytesPerSample * Channels);
}
