using System.Diagnostics;
using Client.Foundation;
using Client.Launch;
using DevServer.Pay;
using Engine.Android;
using Engine.Core;

namespace App.Tests;

/// <summary>
/// A thousand rounds of a publisher channel's login (the script links to the game server and logs in), a payment
/// confirmed by the pay service, and a logout (the script drops its link), on the App's own local services: the
/// scene, the open connections and the threads stay as they were after the first rounds.
/// </summary>
public sealed class LoginPaySoakTests
{
    private const int Rounds = 1000;
    /// <summary>
    /// Whatever is created once on first use should exist by then, so the comparison covers growth
    /// over the remaining 990 rounds.
    /// </summary>
    private const int WarmRounds = 10;
    private const string LoginJson = "{\"account\":\"pilot\",\"DeviceID\":\"dev-1\",\"token\":\"tok-soak\"}";
    private const string PaidJson = "{\"transactionId\":\"T-1\",\"status\":\"paid\"}";

    [Fact]
    public async Task AThousandLoginPayRoundsLeaveNothingBehind()
    {
        await using var pay = await PayService.StartAsync();
        var oldActivity = AndroidPlayer.CurrentActivity;
        AndroidPlayer.CurrentActivity = new RecordingAndroidActivity();
        try
        {
            using var run = InProcessLaunch.Begin(channel: (int)PLATFORM_TYPE.VUQAndroid);
            var services = run.Start.Services!;
            run.StepUntil(() => run.Start.Launch.HandedOver && SceneObject.Find("FirstScreen") != null);
            var config = GameMainConfig.Instance!;
            config.payHost = "127.0.0.1";
            config.vuqPayPort = pay.Port;
            var channel = SceneObject.Find(SDKManager.ObjectName)!;
            (int Objects, int Threads, int Http) baseline = default;
            var clock = Stopwatch.StartNew();
            for (var round = 1; round <= Rounds; round++)
            {
                channel.SendMessage("OnLoginSucceed", LoginJson);
                // Equality also catches a login counted twice: the counter would pass the round
                // number, and StepUntil would fail at its deadline.
                run.StepUntil(() => (int)InProcessLaunch.ScriptLink("Logins")! == round);

                SDKManager.Pay(new PayInfo { type = PAY_TYPE.PAY_NORMAL, rechargeId = 12, amount = 6f, diamond = 60, productName = "Gems" });
                channel.SendMessage("OnPaySucceed", PaidJson);
                run.StepUntil(() => PayFinishes() == round);

                SDKManager.Logout();
                channel.SendMessage("OnLogoutSucceed", "");
                run.Host.StepFrames(1);
                Assert.Equal("Idle", InProcessLaunch.ScriptLink("State")!.ToString());
                // This round's session may still be closing on the server's side, so one is
                // allowed; two would mean an earlier round left its session open.
                Assert.True(services.Game!.OpenSessions <= 1, services.Game.OpenSessions + " game sessions open in round " + round);
                if (round == WarmRounds)
                {
                    baseline = (CountObjects(), Process.GetCurrentProcess().Threads.Count, pay.OpenConnections + services.Master.OpenConnections);
                }
            }

            // The last session gets time to close before the final counts are compared.
            run.StepUntil(() => services.Game!.OpenSessions == 0);
            Assert.Equal(baseline.Objects, CountObjects());
            Assert.InRange(pay.OpenConnections + services.Master.OpenConnections, 0, baseline.Http);
            // The thread count of a process varies by itself, so four more than the baseline are
            // tolerated; one thread left per round would exceed that by far.
            Assert.InRange(Process.GetCurrentProcess().Threads.Count, 0, baseline.Threads + 4);
            // One request and one game session per round exactly, so a repeated payment or a
            // second connection fails here.
            Assert.Equal(Rounds, pay.Requests.Count);
            Assert.Equal(Rounds, services.Game!.Sessions.Count);
            Assert.Empty(SceneObject.FindObjectsOfType<HotShowBox>());
            Console.WriteLine($"{Rounds} login/pay rounds in {clock.Elapsed.TotalSeconds:F1} s");
        }
        finally
        {
            AndroidPlayer.CurrentActivity = oldActivity;
        }
    }

    private static int PayFinishes() => (int)ScriptRuntimeManager.Invoke("HotPlatformSdkCallBack", [new InvokeStack("PayFinishes", InvokeType.Field)])!;

    // Every scene object in the active scene and among the kept ones, active or not.
    private static int CountObjects()
    {
        var count = 0;
        foreach (var scene in new[] { Engine.Core.SceneManager.ActiveScene, Engine.Core.SceneManager.KeptScene })
        {
            foreach (var root in scene.GetRootObjects())
            {
                count += Count(root.Transform);
            }
        }

        return count;
    }

    /// <summary>
    /// Counts the transform itself and all its descendants by recursion: a root with two childless
    /// children gives 3.
    /// </summary>
    private static int Count(Engine.Transforms.Transform transform)
    {
        var count = 1;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            count += Count(transform.GetChild(i));
        }

        return count;
    }
}
