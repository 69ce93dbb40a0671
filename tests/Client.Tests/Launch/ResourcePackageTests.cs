/*
 * Puts resource packages, which are runs of named records packed as one LZMA stream, through
 * Zip7Tool and checks what comes out. Tests write a package into their own temporary folder, then
 * step the enumerator of EnumDecompressToFiles until it ends; records arrive through a callback,
 * and a failure arrives as text in ZipDecompressAsyncData. The cases cover packages from our
 * writer and from the xz program, damaged bytes, empty content and memory use. Some tests change
 * static settings, which Dispose puts back.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Client.Launch;

namespace Client.Tests.Launch;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters here because the static
/// settings and the managed heap are shared by the process.
/// </summary>
[Collection(MemoryBoundTests.Name)]
public sealed class ResourcePackageTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("package-tests-").FullName;

    public void Dispose()
    {
        // These statics outlive the test object, so a leftover value would change how later tests
        // decode.
        LzmaAlone.SystemLibraryDisabled = false;
        Zip7Tool.MaxUnpackedLength = Zip7Tool.DefaultMaxUnpackedLength;
        Directory.Delete(root, true);
    }

    [Fact]
    public void OurPackageAndOneMadeByXzUnpackToTheSameRecords()
    {
        var records = SampleRecords();
        var ours = Path.Combine(root, "ours");
        using (var file = File.Create(ours))
        {
            Zip7Tool.WritePackage(file, records);
        }

        var raw = Path.Combine(root, "raw");
        using (var file = File.Create(raw))
        {
            Zip7Tool.WriteRecords(file, records);
        }

        var xz = Path.Combine(root, "xz");
        RunXz(raw, xz);

        AssertSame(records, Unpack(ours, out var e1));
        Assert.Null(e1);
        AssertSame(records, Unpack(xz, out var e2));
        Assert.Null(e2);
    }

    [Fact]
    public void TheManagedCoderReadsWhatTheSystemLibraryWrites()
    {
        var records = SampleRecords();
        var path = Path.Combine(root, "p");
        using (var file = File.Create(path))
        {
            Zip7Tool.WritePackage(file, records);
        }

        // Set only after the package is written, so that just the reading is forced onto the
        // managed coder.
        LzmaAlone.SystemLibraryDisabled = true;
        AssertSame(records, Unpack(path, out var error));
        Assert.Null(error);
    }

    public static TheoryData<string> Damage => new() { "truncated", "negative length", "length past the end", "empty name", "bad properties", "garbage", "huge header length", "huge dictionary" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedPackagesFailWithAReasonAndHandOnOnlyWholeRecords(string damage)
    {
        var records = SampleRecords();
        var raw = new MemoryStream();
        Zip7Tool.WriteRecords(raw, records);
        var content = raw.ToArray();
        // A record is one byte of name length, the name, four bytes of content length, then the
        // content. The first one ends at 1 + 16 + 4 + 77 = 98, where the second one's name length
        // stands; its content length follows at 98 + 1 + 18 = 117.
        var firstRecordEnd = 1 + Encoding.UTF8.GetByteCount(records[0].Key) + 4 + records[0].Value.Length;
        // These three edits are made before packing, so the LZMA stream is sound and only the
        // record layout is wrong.
        switch (damage)
        {
            case "negative length":
                BinaryPrimitives.WriteInt32LittleEndian(content.AsSpan(firstRecordEnd + 1 + Encoding.UTF8.GetByteCount(records[1].Key)), -5);
                break;
            case "length past the end":
                BinaryPrimitives.WriteInt32LittleEndian(content.AsSpan(firstRecordEnd + 1 + Encoding.UTF8.GetByteCount(records[1].Key)), int.MaxValue);
                break;
            case "empty name":
                content[firstRecordEnd] = 0;
                break;
        }

        var packed = new MemoryStream();
        LzmaAlone.Encode(new MemoryStream(content), packed);
        var bytes = packed.ToArray();
        // These edits hit the packed bytes: the header holds the properties at 0, the dictionary
        // size at 1 to 4 and the unpacked length at 5 to 12.
        switch (damage)
        {
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "bad properties":
                // The properties byte packs three settings into a number below 9 * 5 * 5 = 225, so
                // 250 cannot be valid.
                bytes[0] = 250;
                break;
            case "garbage":
                // Starting at 20 leaves the 13-byte header and the first coded bytes as they were;
                // the fixed seed gives the same noise on each run.
                new Random(1).NextBytes(bytes.AsSpan(20));
                break;
            case "huge header length":
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(5), long.MaxValue);
                break;
            case "huge dictionary":
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(1), uint.MaxValue);
                break;
        }

        var path = Path.Combine(root, "bad");
        File.WriteAllBytes(path, bytes);
        var seen = Unpack(path, out var error);

        Assert.NotNull(error);
        // The layout edits begin right after the first record, so that one may still arrive, and
        // then it must be whole.
        Assert.True(seen.Count <= 1, "records after the damage must not be handed on");
        if (seen.Count == 1)
        {
            Assert.Equal(records[0].Value, seen[0].Content);
        }
    }

    [Fact]
    public void EmptyContentIsHandedOnAsAnEmptyArray()
    {
        var records = new List<KeyValuePair<string, byte[]>> { new("list", "x"u8.ToArray()), new("empty.txt", []) };
        var path = Path.Combine(root, "e");
        using (var file = File.Create(path))
        {
            Zip7Tool.WritePackage(file, records);
        }

        var seen = Unpack(path, out var error);
        Assert.Null(error);
        Assert.Empty(seen[1].Content);
    }

    /// <summary>
    /// A record of 200 MB is handed on from disk and copied out in small pieces, so peak managed memory stays far below
    /// the content; with the bound set lower, the same package is refused while decoding, leaving no temporary.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHugeRecordIsStreamedOrRefusedByTheBound(bool boundBelowContent)
    {
        const int size = 200 << 20;
        var raw = Path.Combine(root, "raw");
        using (var file = File.Create(raw))
        {
            // The record is written by hand, its content in 200 pieces of 1 MB, so the test itself
            // never holds it whole.
            file.WriteByte(3);
            file.Write("big"u8);
            file.Write(BitConverter.GetBytes(size));
            var zeros = new byte[1 << 20];
            for (var i = 0; i < size / zeros.Length; i++)
            {
                file.Write(zeros);
            }
        }

        var path = Path.Combine(root, "huge");
        using (var input = File.OpenRead(raw))
        using (var output = File.Create(path))
        {
            LzmaAlone.Encode(input, output, preset: 1);
        }

        File.Delete(raw);
        if (boundBelowContent)
        {
            Zip7Tool.MaxUnpackedLength = 32 << 20;
        }

        var copied = Path.Combine(root, "copied");
        var data = new ZipDecompressAsyncData();
        var walk = Zip7Tool.EnumDecompressToFiles(path, null, r =>
        {
            using var target = File.Create(copied);
            r.CopyTo(target);
            return true;
        }, data);
        // What the unpacking holds, above what the test process already keeps.
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        long peak = 0;
        while (walk.MoveNext())
        {
            peak = Math.Max(peak, GC.GetTotalMemory(false) - baseline);
            Thread.Sleep(1);
        }

        peak = Math.Max(peak, GC.GetTotalMemory(false) - baseline);
        // The limit of 150 MB lies below the 200 MB of content, so holding the whole record in one
        // array would break it.
        Assert.InRange(peak, long.MinValue, 150L << 20);
        Assert.Empty(Directory.GetFiles(root, "*" + InstallFiles.TempSuffix));
        if (boundBelowContent)
        {
            Assert.Contains("longer than " + (32 << 20), data.Error);
            Assert.False(File.Exists(copied));
        }
        else
        {
            Assert.Null(data.Error);
            Assert.Equal(size, new FileInfo(copied).Length);
        }
    }

    internal static void RunXz(string input, string output)
    {
        var start = new ProcessStartInfo("xz", ["--format=lzma", "-c", "-6", input]) { RedirectStandardOutput = true };
        using var xz = Process.Start(start)!;
        using (var file = File.Create(output))
        {
            // Reading to the end comes before the wait: a full output pipe would block xz, and the
            // wait would run out.
            xz.StandardOutput.BaseStream.CopyTo(file);
        }

        Assert.True(xz.WaitForExit(60_000));
        Assert.Equal(0, xz.ExitCode);
    }

    private static void AssertSame(List<KeyValuePair<string, byte[]>> expected, List<(string Name, byte[] Content)> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Key, actual[i].Name);
            Assert.Equal(expected[i].Value, actual[i].Content);
        }
    }

    private static List<KeyValuePair<string, byte[]>> SampleRecords()
    {
        var random = new Random(11);
        var list = new List<KeyValuePair<string, byte[]>> { new("LevelVersion.xml", Encoding.UTF8.GetBytes("<levelversion><appversion name=\"appversion\">1.0.1</appversion></levelversion>")) };
        for (var i = 0; i < 20; i++)
        {
            var b = new byte[random.Next(0, 70_000)];
            // Odd entries stay all zeros and even ones become noise, so content that packs well
            // and content that packs badly are both covered.
            if (i % 2 == 0)
            {
                random.NextBytes(b);
            }

            list.Add(new($"Assetbundles/f{i}.ab", b));
        }

        // Nine characters but 17 bytes in UTF-8, so a name length counted in characters would
        // break the layout.
        list.Add(new("名字/文件.txt", "text"u8.ToArray()));

        // The longest name the one-byte length allows.
        list.Add(new("Data/" + new string('n', 250), "long"u8.ToArray()));
        return list;
    }

    private static List<(string Name, byte[] Content)> Unpack(string path, out string? error)
    {
        var seen = new List<(string, byte[])>();
        var data = new ZipDecompressAsyncData();
        var walk = Zip7Tool.EnumDecompressToFiles(path, null, r =>
        {
            seen.Add((r.Name, r.ReadAll()));
            // False does not end the walk, as the round-trip tests still receive the later
            // records.
            return false;
        }, data);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (walk.MoveNext())
        {
            Assert.True(DateTime.UtcNow < deadline, "unpacking did not end");
            Thread.Sleep(1);
        }

        // Read only after the walk has ended, when the outcome is settled.
        error = data.Error;
        return seen;
    }
}
