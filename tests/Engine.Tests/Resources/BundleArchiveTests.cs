/*
 * Exercises the bundle format from both ends: BundleWriter builds an archive in memory, and
 * BundleArchive opens those bytes from a file or straight from the array. Sample supplies the
 * intact archive that the reading and damage tests start from; the Patch helpers overwrite bytes
 * at fixed offsets in a copy of it. Damage to the header or table has to stop the archive from
 * opening, while damage to an asset's own bytes has to show only when that asset is read.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class BundleArchiveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so cases that write the same file
    /// name, such as bad.ab, do not meet.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("bundle-tests-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static byte[] Sample()
    {
        var w = new BundleWriter();
        w.Add("readme", BundleAssetKind.Text, Encoding.UTF8.GetBytes("hello"));
        w.Add("empty", BundleAssetKind.Bytes, []);
        w.Add("图标", BundleAssetKind.Texture, [1, 2, 3, 4, 5]);
        // The product is cut to its low byte, so the pattern wraps: i = 37 gives 259, stored as 3.
        w.Add("big", BundleAssetKind.Bytes, Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray());
        return w.ToArray();
    }

    [Fact]
    public void AssetsReadBackFromFileAndMemory()
    {
        var bytes = Sample();
        var path = Path.Combine(dir, "a.ab");
        File.WriteAllBytes(path, bytes);
        using var fromFile = BundleArchive.OpenFile(path);
        using var fromMemory = BundleArchive.FromMemory(bytes, "mem");
        foreach (var archive in new[] { fromFile, fromMemory })
        {
            // Entries come back in the order they were added, so reordering Sample breaks this
            // line.
            Assert.Equal(["readme", "empty", "图标", "big"], archive.Entries.Select(e => e.Name));
            Assert.Equal("hello", Encoding.UTF8.GetString(archive.Read("readme")!));
            Assert.Empty(archive.Read("empty")!);
            Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, archive.Read("图标"));
            Assert.True(archive.TryGetEntry("图标", out var e));
            Assert.Equal(BundleAssetKind.Texture, e.Kind);
            Assert.Equal(70_000, archive.Read("big")!.Length);
            // Names are matched by case: "Readme" is not "readme", and an unknown name gives null
            // rather than an exception.
            Assert.Null(archive.Read("Readme"));
        }
    }

    [Fact]
    public void WriterRefusesDuplicateAndEmptyNames()
    {
        var w = new BundleWriter();
        w.Add("a", BundleAssetKind.Bytes, [1]);
        Assert.Throws<ArgumentException>(() => w.Add("a", BundleAssetKind.Text, [2]));
        Assert.Throws<ArgumentException>(() => w.Add("", BundleAssetKind.Text, [2]));
    }

    /// <summary>
    /// Each case pairs a label with a function from the intact bytes to the damaged ones. The
    /// flipped byte is XORed with 0x40, so it differs from the old value whatever that was, and a
    /// fixed replacement could not promise that.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty file", _ => [] },
        { "truncated header", b => b[..20] },
        { "truncated table", b => b[..^3] },
        { "bad magic", b => Patch(b, 0, 0x58) },
        { "future version", b => Patch(b, 4, 9) },
        { "table offset past the end", b => PatchLong(b, 16, long.MaxValue - 5) },
        { "huge entry count", b => PatchInt(b, 8, 0x7FFF_FFFF) },
        { "flipped table byte", b => Patch(b, b.Length - 2, (byte)(b[^2] ^ 0x40)) },
        { "not a bundle", _ => Encoding.UTF8.GetBytes(new string('x', 200)) },
    };

    [Theory, MemberData(nameof(Damages))]
    public void DamagedBundlesAreRefusedWithTheSource(string what, Func<byte[], byte[]> damage)
    {
        var path = Path.Combine(dir, "bad.ab");
        File.WriteAllBytes(path, damage(Sample()));
        // Dispose is called inside the lambda so that, should a damaged file open after all, its
        // handle is closed before the directory is deleted.
        var e = Assert.Throws<InvalidDataException>(() => BundleArchive.OpenFile(path).Dispose());
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        _ = what;
    }

    [Fact]
    public void DamagedAssetDataFailsOnlyThatAsset()
    {
        var bytes = Sample();
        using (var probe = BundleArchive.FromMemory(bytes, "probe"))
        {
            // The offset is taken from the entry rather than written down, so the test survives a
            // change of layout. It indexes the whole archive, not just the data part.
            probe.TryGetEntry("readme", out var e);
            bytes[e.Offset] ^= 0xFF;
        }

        using var archive = BundleArchive.FromMemory(bytes, "damaged");
        Assert.Throws<InvalidDataException>(() => archive.Read("readme"));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, archive.Read("图标"));
    }

    [Fact]
    public void CrcMatchesTheStandardCheckValue() =>
        Assert.Equal(0xCBF43926u, BundleCrc32.Compute("123456789"u8));

    private static byte[] Patch(byte[] b, int at, byte value)
    {
        // Works on a clone, so the array passed in keeps its content.
        var c = (byte[])b.Clone();
        c[at] = value;
        return c;
    }

    private static byte[] PatchInt(byte[] b, int at, int value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }

    private static byte[] PatchLong(byte[] b, int at, long value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(c.AsSpan(at), value);
        return c;
    }
}
