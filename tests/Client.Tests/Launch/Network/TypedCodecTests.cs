/*
 * Checks the typed binary codec from both ends: Serializer appends values to its buffer, and
 * Deserializer reads them back when told their types. Some tests make a round trip and others use
 * fixed hex, so that the byte layout itself is pinned. The rest hold the reader to failing with
 * InvalidDataException on short or false input.
 */
using Client.Launch;
using Engine.Core;

namespace Client.Tests.Launch.Network;

public sealed class TypedCodecTests
{
    [Fact]
    public void ValuesRoundTripInTheirWireForms()
    {
        var writer = new Serializer();
        writer.WriteData((short)-3);
        writer.WriteData(70000);
        writer.WriteData(-5L);
        writer.WriteData(true);
        writer.WriteData("héllo");
        writer.WriteData(0.1 + 0.2);
        writer.WriteData('x');
        writer.WriteData(new List<object> { 1, "a" });
        writer.WriteData(null);
        writer.WriteData(DBNull.Value);
        writer.WriteData(1.5f);

        var reader = new Deserializer(writer.sendBuff.AsSpan(0, writer.nowWriteIndex).ToArray());
        var values = reader.DeserializerData(new List<object>
        {
            DataType.INT16, DataType.INT32, DataType.INT64, DataType.Boolean, DataType.String, DataType.Number,
            DataType.String, new List<object> { DataType.INT32, DataType.String }, DataType.Null,
        });

        // The double 0.30000000000000004 comes back as 0.3, and the char as a string.
        Assert.Equal<object?>([(short)-3, 70000, -5L, true, "héllo", 0.3, "x", new List<object?> { 1, "a" }, null], values);
        // Eleven writes meet nine types: whatever null, DBNull and the float leave in the buffer
        // must be used up by the one Null entry.
        Assert.Equal(reader.ReadBuff.Length, reader.nowReadIndex);
    }

    [Fact]
    public void LongStringIsItsByteCountThenUtf8()
    {
        var writer = new Serializer();
        writer.WriteLongString("é");
        Assert.Equal("00000002C3A9", Convert.ToHexString(writer.sendBuff, 0, writer.nowWriteIndex));
    }

    [Fact]
    public void ArrayEntryReadsACountThenTheValues()
    {
        var reader = new Deserializer(Convert.FromHexString("00000002" + "0001" + "0002" + "01"));
        // Array takes the next entry as its element type: count 2, then the shorts 1 and 2, then
        // the Boolean 01. The count itself goes into the result, before the list.
        var values = reader.ReadArray(new List<object> { DataType.Array, DataType.INT16, DataType.Boolean });

        Assert.Equal<object?>([2, new List<object?> { (short)1, (short)2 }, true], values);
    }

    [Theory]
    [InlineData("7FFFFFFF41")]
    [InlineData("FFFFFFFF41")]
    [InlineData("0000000241")]
    [InlineData("000000")]
    public void WireCountsBeyondTheBytesLeftFailWithoutAllocating(string hex)
    {
        // The counts are 2147483647, -1 as a signed int, and 2 with one byte left; the last input
        // is too short to hold a count.
        var reader = new Deserializer(Convert.FromHexString(hex));
        CastCacheWarmUp.RunIfCollected();
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Throws<InvalidDataException>(() => reader.ReadLongString());
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4096);
    }

    [Fact]
    public void ShortReadsFailInsteadOfGivingZeros()
    {
        var reader = new Deserializer([1, 2, 3]);
        Assert.Throws<InvalidDataException>(() => reader.ReadInt32());
        Assert.Equal(0, reader.nowReadIndex);
        Assert.Throws<InvalidDataException>(() => reader.ReadInternal(4));
        // The two failed reads consumed nothing, so this starts at the first byte and leaves one,
        // too few for the array count below.
        Assert.Equal(new byte[] { 1, 2 }, reader.ReadInternal(2));
        Assert.Throws<InvalidDataException>(() => reader.ReadArray(new List<object> { DataType.Array, DataType.INT16 }));
        Assert.Throws<InvalidDataException>(() => reader.ReadData("no type"));
    }

    [Theory]
    [InlineData((sbyte)1, true)]
    [InlineData((ulong)1, true)]
    [InlineData(1.5f, true)]
    [InlineData('c', false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void IsNumberKnowsTheNumericTypes(object? value, bool expected) => Assert.Equal(expected, Serializer.IsNumber(value));
}
