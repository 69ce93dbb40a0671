/*
 * Checks which slash-separated paths PathSegments.ArePlain accepts.
 */
using Engine.Resources;
using Xunit;

namespace Engine.Tests.Resources;

public sealed class PathSegmentsTests
{
    /// <summary>
    /// Dots count only when they make up a whole segment, so "..a/b." passes and "a/.." does not; a
    /// colon is refused anywhere.
    /// </summary>
    [Theory]
    [InlineData("a", true)]
    [InlineData("battle/Model/Bullet/bullet_1", true)]
    [InlineData("..a/b.", true)]
    [InlineData("", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("/a", false)]
    [InlineData("./a", false)]
    [InlineData("a/..", false)]
    [InlineData("a/b:c", false)]
    [InlineData("c:", false)]
    public void SegmentsArePlainOnlyWithoutEmptyDotOrColonParts(string path, bool plain) =>
        Assert.Equal(plain, PathSegments.ArePlain(path));
}
