/*
 * Checks how the server address is chosen from the application version and joined into a download
 * path. Application.Version is static, so its value is saved when the test object is built and
 * restored in Dispose.
 */
using Client.Foundation;
using Engine.Core;

namespace Client.Tests.Foundation;

public sealed class ResourceCommonTests : IDisposable
{
    private readonly string version = Application.Version;

    public void Dispose() => Application.Version = version;

    [Theory]
    [InlineData("1.0.0.1", "http://127.0.0.1/assetbundles/", false)]
    [InlineData("2.3.4.9", "http://127.0.0.1/assetbundles/", false)]
    [InlineData("1.0.0.6", "", false)]
    [InlineData("1.0.0", "", true)]
    [InlineData("1.0.0.1.7", "", true)]
    public void ServerAddressFollowsTheFourthVersionPart(string appVersion, string expected, bool logged)
    {
        // A fourth part of 1 or 9 gives an address, while 6 gives an empty one without an error.
        // Three or five parts are logged as an error and also give an empty address.
        Application.Version = appVersion;
        using var probe = new LogProbe();
        Assert.Equal(expected, ResourceCommon._mServerAssetPath);
        // With an empty address the result is just the relative path android/x.ab.
        Assert.Equal(expected + "android/x.ab", ResourceCommon.getServerPath("x.ab"));
        Assert.Equal(logged, probe.Errors().Any(e => e.StartsWith("版本号获取出现问题", StringComparison.Ordinal)));
    }
}
