using Engine.Core;
using ProtoBuf;
using VuqPlotData;

namespace Client.Story;

/// <summary>Reads the plot file's bytes as a <see cref="PlotData"/>; bytes that do not parse give none and one error line.</summary>
public static class PlotReader
{
    /// <summary>The plot in <paramref name="bytes"/>, or null (logged with <paramref name="what"/>) when they are missing or damaged.</summary>
    public static PlotData? Read(byte[]? bytes, string what)
    {
        if (bytes is null || bytes.Length == 0)
        {
            Log.Error("plot " + what + ": no bytes");
            return null;
        }

        try
        {
            return Serializer.Deserialize<PlotData>(new ReadOnlyMemory<byte>(bytes));
        }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or InvalidOperationException or OverflowException or ArgumentException)
        {
            Log.Error("plot " + what + " is damaged: " + e.Message);
            return null;
        }
    }
}
