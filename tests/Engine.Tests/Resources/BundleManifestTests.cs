/*
 * Checks that BundleManifest turns direct dependencies into full ones, survives a round trip
 * through JSON, and refuses malformed text with InvalidDataException.
 */
using System.Text;
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class BundleManifestTests
{
    [Fact]
    public void AllDependenciesFollowChainsDiamondsAndCycles()
    {
        // a -> b, c; b -> d; c -> d; d -> b (cycle); e stands alone.
        var m = BundleManifest.FromDirect(
        [
            new("a", ["b", "c"]),
            new("b", ["d"]),
            new("c", ["d"]),
            new("d", ["b"]),
            new("e", []),
        ]);
        Assert.Equal(["b", "c", "d"], m.GetAllDependencies("a"));
        // From b the walk reaches d, whose only dependency is b again; the starting bundle is left
        // out of its own result, so just d remains.
        Assert.Equal(["d"], m.GetAllDependencies("b"));
        Assert.Equal(["b"], m.GetAllDependencies("d"));
        Assert.Empty(m.GetAllDependencies("e"));
        Assert.Empty(m.GetAllDependencies("unknown"));

        var again = BundleManifest.Parse(m.ToUtf8Json(), "test");
        Assert.Equal(["a", "b", "c", "d", "e"], again.GetAllAssetBundles());
        Assert.Equal(["b", "c", "d"], again.GetAllDependencies("a"));
    }

    /// <summary>
    /// In order: no JSON, unclosed JSON, bundles not an array, an entry without dependencies, and
    /// the same name twice.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"bundles\":3}")]
    [InlineData("{\"bundles\":[{\"name\":\"a\"}]}")]
    [InlineData("{\"bundles\":[{\"name\":\"a\",\"dependencies\":[]},{\"name\":\"a\",\"dependencies\":[]}]}")]
    public void DamagedManifestIsRefused(string text) =>
        Assert.Throws<InvalidDataException>(() => BundleManifest.Parse(Encoding.UTF8.GetBytes(text), "m"));
}
