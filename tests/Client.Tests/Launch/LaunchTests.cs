/*
 * Runs the whole launch without a window, against a local master server and an update site on
 * 127.0.0.1. StartLaunch writes the site, starts the client and adds the launch component; the
 * tests then move simulated frames forward while HTTP answers arrive in real time. They check the
 * master address found, the update and script hand-over, and the message boxes shown on failure.
 * Application, LanguageMgr, ScriptRuntimeManager and the log are static, so setup and teardown
 * reset part of that state between tests.
 */
using Client.Foundation;
using Client.Launch;
using DevServer.Master;
using Engine.Core;
using LaunchComponent = Client.Launch.Launch;

namespace Client.Tests.Launch;

public sealed class LaunchTests : IAsyncLifetime
{
    private const string NoAnswerLog = "Error: Master Http Network isnot ack!!!";

    private UpdateWorld world = null!;
    private MasterHost master = null!;

    public async Task InitializeAsync()
    {
        // A quit asked by an earlier test (a box's button) must not leak into these.
        Application.ResetRunState();
        world = await UpdateWorld.CreateAsync(seed: 5);
        // The world has to exist first, because the master's answer carries the address of its
        // file server.
        master = await MasterHost.StartAsync(new MasterAnswer { ServerAccountIp = "127.0.0.1:9001", ServerGameIp = "127.0.0.1:9002", HotUrl = world.Server.BaseUrl });
    }

    public async Task DisposeAsync()
    {
        // Static state outlives the test object, so the loaded script domain and the text flag are
        // cleared for whichever test comes next.
        ScriptRuntimeManager.appdomain = null;
        LanguageMgr.isLoad = false;
        await master.DisposeAsync();
        await world.DisposeAsync();
    }

    [Fact]
    public void HeadlessLaunchUpdatesLoadsTheNewScriptAndHandsOver()
    {
        var site = world.Site;
        // The installed script and the one offered below share a path but differ in content, so
        // the update has to replace the file before the script is loaded.
        site.Ship(ScriptRuntimeManager.dllPath, ScriptFile("HotFix_Refused"));
        site.Ship("Data/shipped.txt", site.Bytes(500));
        site.Offer("Data/shipped.txt", site.Bytes(700), inPackage: true);
        site.Offer("Assetbundles/ui.ab", site.Bytes(50_000), md5Name: true, inPackage: true);
        site.Offer(ScriptRuntimeManager.dllPath, ScriptFile("HotFix_Project"));
        site.Offer("Data/late.txt", site.Bytes(2_000));
        site.Write();
        var launch = StartLaunch(useHotUpdate: true);

        // A script error also ends the wait, so a failed launch is reported at once with the
        // captured log instead of after 60 seconds.
        world.StepUntil(() => launch.HandedOver || Log.HasCaptured(LogLevel.Error, "script"), seconds: 60);

        Assert.True(launch.HandedOver, string.Join("\n", Log.Captured.Select(e => e.Message)));
        Assert.Contains("?pkgName=", master.LastQuery, StringComparison.Ordinal);
        Assert.Contains("&version=1.0.0&pt=0", master.LastQuery, StringComparison.Ordinal);
        Assert.Equal("127.0.0.1:9001", GameMainConfig.Instance!.accountIp);
        Assert.Equal("127.0.0.1:9002", GameMainConfig.Instance.serverListIp);
        world.AssertUpToDate();
        Assert.True(Log.HasCaptured(LogLevel.Info, "所有文件拷贝完成!!!!"));
        Assert.True(Log.HasCaptured(LogLevel.Info, "下载更新完毕"));
        Assert.True(Log.HasCaptured(LogLevel.Info, "[GameMain] Launch"));
        // The pattern also fails on a null Pipeline, so it proves that the pipeline was made and
        // has finished.
        Assert.True(launch.Pipeline is { keepWaiting: false });
        Assert.Null(SceneObject.Find("ResourceUpdatePanel(Clone)"));
    }

    [Fact]
    public void AScriptNeitherDownloadedNorInstalledIsOneClearLineAndTheQuitBox()
    {
        world.Site.Offer(ScriptRuntimeManager.dllPath, ScriptFile("HotFix_Project"));
        var launch = StartLaunch(useHotUpdate: true);
        // StartLaunch writes the site, so the script can only be removed from it afterwards; with
        // none installed either, there is nothing left to load.
        File.Delete(Path.Combine(world.Site.ServedRes, ScriptRuntimeManager.dllPath));

        world.StepUntil(() => launch.Pipeline is { keepWaiting: false } && Log.HasCaptured(LogLevel.Error, "script"), seconds: 60);
        world.Host.StepFrames(3);

        var installedPath = Path.Combine(world.Installed, ScriptRuntimeManager.dllPath);
        // Single fails on a second matching error as well as on none, which is what holds the
        // launch to one line.
        var line = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("script", StringComparison.Ordinal)).Message;
        Assert.StartsWith("the script assembly is missing or damaged: ", line, StringComparison.Ordinal);
        Assert.Contains(installedPath, line, StringComparison.Ordinal);
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("URI", StringComparison.Ordinal));
        Assert.False(launch.HandedOver);

        // Boxes are picked by the installed path in their text, so the player sees the same file
        // named as the log does.
        var box = Assert.Single(SceneObject.FindObjectsOfType<HotShowBox>(), b => b.txtContent!.text.Contains(installedPath, StringComparison.Ordinal));
        box.btnOk!.Click();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void TwentyUnansweredRoundsShowTheNetworkBoxWhoseButtonQuits()
    {
        master.Switches.NeverAnswer = true;
        var launch = StartLaunch(useHotUpdate: false);
        world.Host.StepFrames(2);

        for (var round = 0; round < LaunchComponent.MaxAttempts; round++)
        {
            // The box must still be absent before each round, the last included, so it cannot come
            // up early. Each step moves the clock by exactly one round's waiting time.
            Assert.Null(launch.netDisntHotShowBox);
            world.Host.Step(launch.maxHttpDelayTime);
        }

        world.Host.StepFrames(1);
        Assert.True(Log.HasCaptured(LogLevel.Error, NoAnswerLog));
        var box = launch.netDisntHotShowBox!.GetComponent<HotShowBox>()!;
        Assert.Equal(LanguageMgr.Get("warnText_NetworkDiscnt"), box.txtContent!.text);
        // Frames are simulated but requests travel in real time, so the master may count the last
        // ones only after the box is up.
        WaitForRequests(LaunchComponent.MaxAttempts);

        box.btnOk!.Click();
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void ALateAnswerClosesTheBoxAndTheLaunchGoesOn()
    {
        // Held answers are delayed rather than lost: the rounds run out and the box appears, yet
        // an answer can still come in afterwards.
        master.Switches.HoldAnswers();
        var launch = StartLaunch(useHotUpdate: false);
        world.Host.StepFrames(2);
        for (var round = 0; round < LaunchComponent.MaxAttempts; round++)
        {
            world.Host.Step(launch.maxHttpDelayTime);
        }

        world.Host.StepFrames(1);
        // Kept in a local because the launch clears its own field when it closes the box, and the
        // test needs the object to see that it is gone.
        var box = launch.netDisntHotShowBox;
        Assert.NotNull(box);
        WaitForRequests(LaunchComponent.MaxAttempts);

        master.Switches.ReleaseAnswers();
        world.SettleUntil(() => launch.isGetMasterAddressExcute);
        world.Host.StepFrames(2);
        Assert.False(box!.IsAlive);
        Assert.Null(launch.netDisntHotShowBox);
        Assert.Equal("127.0.0.1:9001", GameMainConfig.Instance!.accountIp);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void AnAnswerWithoutAnAddressShowsTheChannelBoxAndStops()
    {
        master.Switches.EmptyAddress = true;
        // The test's own text is loaded before the launch, and StartLaunch is told to leave the
        // load flag alone, so the box shows this text with 0 filled in for {0}.
        LanguageMgr.LoadConfig("warnText_ChannelIDError=channel {0} is not served\n"u8.ToArray());
        var launch = StartLaunch(useHotUpdate: true, loadBuiltInTexts: false);

        world.SettleUntil(() => SceneObject.FindObjectOfType<HotShowBox>() != null);
        var box = SceneObject.FindObjectOfType<HotShowBox>()!;
        Assert.Equal("channel 0 is not served", box.txtContent!.text);
        // Ten more simulated seconds give a further round the chance to start; the request count
        // of 1 shows that none did.
        world.Host.Step(10f);
        world.Host.StepFrames(3);
        Assert.Null(launch.Pipeline);
        Assert.Equal(1, master.RequestCount);
    }

    [Theory]
    [InlineData("json")]
    [InlineData("500")]
    public void ABadAnswerIsNotTakenAndALaterRoundIs(string fault)
    {
        // Only one switch is on per case: "json" spoils the body, "500" the status. Both are
        // turned off before the second round.
        master.Switches.InvalidJson = fault == "json";
        master.Switches.Status500 = fault == "500";
        var launch = StartLaunch(useHotUpdate: false);
        world.SettleUntil(() => Log.HasCaptured(LogLevel.Error, "Master0 :"));
        Assert.False(launch.isGetMasterAddressExcute);
        Assert.Equal(1, master.RequestCount);

        master.Switches.InvalidJson = false;
        master.Switches.Status500 = false;
        // The failed answer does not bring the next round forward; a full waiting time has to pass
        // before the second request.
        world.Host.Step(launch.maxHttpDelayTime);
        world.SettleUntil(() => launch.isGetMasterAddressExcute);
        Assert.Equal(2, master.RequestCount);
        Assert.Equal("127.0.0.1:9002", GameMainConfig.Instance!.serverListIp);
    }

    [Fact]
    public void AVersionWithAPieceThatIsNoNumberIsAClearError()
    {
        Application.Version = "1.4.12-beta";
        try
        {
            var launch = StartLaunch(useHotUpdate: false);
            world.SettleUntil(() => SceneObject.FindObjectOfType<HotShowBox>() != null);
            Assert.Contains("1.4.12-beta", SceneObject.FindObjectOfType<HotShowBox>()!.txtContent!.text, StringComparison.Ordinal);
            // A count of zero shows that the version is checked before the master is asked at all.
            Assert.Equal(0, master.RequestCount);
            Assert.Null(launch.Pipeline);
        }
        finally
        {
            // The version is static and the update test expects 1.0.0 in its query, so it is
            // restored even when an assertion fails.
            Application.Version = "1.0.0";
        }
    }

    /// <summary>
    /// A host without a port gets 2017; one that brings its own port keeps it.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5", "http://10.0.0.5:2017/getversion?pkgName=com.pelvoy.qorm&version=1.2.3&pt=18")]
    [InlineData("127.0.0.1:5555", "http://127.0.0.1:5555/getversion?pkgName=com.pelvoy.qorm&version=1.2.3&pt=18")]
    public void MasterAddressForm(string host, string url) =>
        Assert.Equal(url, LaunchComponent.MasterAddress(host, "com.pelvoy.qorm", "1.2.3", 18));

    /// <summary>
    /// The second answer has a backslash before every quote, as when JSON has been escaped as a
    /// string once more, and must read like the plain form. Outer spaces are ignored, and an empty
    /// hotUrl stays empty.
    /// </summary>
    [Theory]
    [InlineData("  {\"serverAccountIp\":\"a\",\"serverGameIp\":\"b\",\"hotUrl\":\"\"}  ", "a", "b", "")]
    [InlineData("{\\\"serverAccountIp\\\":\\\"a\\\",\\\"serverGameIp\\\":\\\"b\\\",\\\"hotUrl\\\":\\\"h\\\"}", "a", "b", "h")]
    public void AnswerParsing(string text, string account, string game, string hot)
    {
        var info = LaunchComponent.ParseAnswer(text);
        Assert.Equal((account, game, hot), (info.serverAccountIp, info.serverGameIp, info.hotUrl));
    }

    /// <summary>
    /// The last text has the shape of an object, but \q is not a valid JSON escape. All three must
    /// end in FormatException, so callers have one type to catch.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":\"\\q\"}")]
    public void AnswersThatAreNoObjectFail(string text) => Assert.Throws<FormatException>(() => LaunchComponent.ParseAnswer(text));

    /// <summary>
    /// Reads from the DLL folder beside the test binaries, so the script assemblies have to be
    /// there before the tests run.
    /// </summary>
    private static byte[] ScriptFile(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DLL", name + ".dll"));

    private LaunchComponent StartLaunch(bool useHotUpdate, bool loadBuiltInTexts = true)
    {
        world.Site.Write();
        world.StartClient();
        if (loadBuiltInTexts)
        {
            // Clearing the flag drops the claim that texts are loaded, so that the launch loads
            // the built-in ones.
            LanguageMgr.isLoad = false;
        }

        var go = new SceneObject("Launch");
        var config = go.AddComponent<GameMainConfig>();
        // The address and the update flag are set before the launch component is added, so it
        // finds them in place from its first moment.
        config.ip = "127.0.0.1:" + master.Port;
        config.useHotUpdate = useHotUpdate;
        return go.AddComponent<LaunchComponent>();
    }

    /// <summary>
    /// Waits up to 20 seconds for at least the given number of requests; more than that also
    /// passes.
    /// </summary>
    private void WaitForRequests(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (master.RequestCount < count)
        {
            Assert.True(DateTime.UtcNow < deadline, "requests did not arrive");
            Thread.Sleep(5);
        }
    }
}
