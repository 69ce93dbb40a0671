/*
 * Runs the whole launch against local servers and checks whether the downloaded script is
 * accepted. The update site, held by UpdateWorld, offers the dll and perhaps a signature, and the
 * master server's answer points the client at that site. StartLaunch then builds the scene, and
 * the test steps the world until the launch hands over or logs a script error. Script domain and
 * language state are static, so they are cleared after a test.
 */
using System.Security.Cryptography;
using Client.Foundation;
using Client.ScriptHost;
using Client.Tests.ScriptHost;
using DevServer.Master;
using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace Client.Tests.Launch;

/// <summary>
/// The launch with a publisher key set: the script runs only with its signature, served beside it, and code the
/// policy allows; otherwise one error line says why and there is no hand-over.
/// </summary>
public sealed class ScriptCheckLaunchTests : IAsyncLifetime, IDisposable
{
    private readonly ECDsa publisher = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private UpdateWorld world = null!;
    private MasterHost master = null!;

    public async Task InitializeAsync()
    {
        Application.ResetRunState();
        // The world comes first because the master's answer carries its server address.
        world = await UpdateWorld.CreateAsync(seed: 9);
        master = await MasterHost.StartAsync(new MasterAnswer { ServerAccountIp = "127.0.0.1:9001", ServerGameIp = "127.0.0.1:9002", HotUrl = world.Server.BaseUrl });
    }

    public async Task DisposeAsync()
    {
        ScriptRuntimeManager.appdomain = null;
        LanguageMgr.isLoad = false;
        await master.DisposeAsync();
        await world.DisposeAsync();
    }

    public void Dispose() => publisher.Dispose();

    [Theory]
    [InlineData("signed", true)]
    [InlineData("flipped byte", false)]
    [InlineData("other key", false)]
    [InlineData("unsigned", false)]
    [InlineData("signed refused code", false)]
    public void TheScriptRunsOnlyWithThePublishersSignatureAndAllowedCode(string served, bool runs)
    {
        var dll = ScriptSample.Dll(served == "signed refused code" ? "HotFix_RefusedApi" : ScriptSample.Project);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // Signed before the byte is flipped, so the signature fits the unchanged dll. For refused
        // code it is a good signature, which leaves the policy as the ground for refusal.
        var signature = ScriptPublisher.Sign(dll, served == "other key" ? other : publisher);
        if (served == "flipped byte")
        {
            // The list's md5 is the server's own, so it matches the changed bytes: only the signature tells.
            dll = [.. dll];
            dll[dll.Length / 3] ^= 0x04;
        }

        world.Site.Offer(ScriptRuntimeManager.dllPath, dll);
        if (served != "unsigned")
        {
            world.Site.Offer(ScriptRuntimeManager.dllPath + ScriptPublisher.SignatureSuffix, signature);
        }

        var launch = StartLaunch(ScriptPublisher.PublicKeyText(publisher));
        // A refusal never hands over, so the error line must also end the wait.
        world.StepUntil(() => launch.HandedOver || Log.HasCaptured(LogLevel.Error, "script"), seconds: 60);

        Assert.Equal(runs, launch.HandedOver);
        Assert.Equal(runs, ScriptRuntimeManager.appdomain?.HotAssembly != null);
        Assert.Equal(!runs, Log.HasCaptured(LogLevel.Error, "is refused: "));
        // With a key set, even the unsigned case must give an error and not this warning.
        Assert.False(Log.HasCaptured(LogLevel.Warning, ScriptPublisher.UnsignedWarning));
    }

    [Fact]
    public void WithoutAKeyTheScriptRunsWithOneWarning()
    {
        world.Site.Offer(ScriptRuntimeManager.dllPath, ScriptSample.Dll());
        var launch = StartLaunch(publisherKey: null);
        world.StepUntil(() => launch.HandedOver || Log.HasCaptured(LogLevel.Error, "script"), seconds: 60);

        Assert.True(launch.HandedOver);
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message == ScriptPublisher.UnsignedWarning);
    }

    private LaunchComponent StartLaunch(string? publisherKey)
    {
        // Files have to be offered before StartLaunch is called, since the site is written here.
        world.Site.Write();
        world.StartClient();
        LanguageMgr.isLoad = false;
        var go = new SceneObject("Launch");
        var config = go.AddComponent<GameMainConfig>();
        config.ip = "127.0.0.1:" + master.Port;
        config.useHotUpdate = true;
        config.publisherKey = publisherKey;
        // Added last, so that the component finds its config already filled in when it first runs.
        return go.AddComponent<LaunchComponent>();
    }
}
