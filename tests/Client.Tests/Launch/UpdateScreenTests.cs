/*
 * Checks the launch screen and its message box on a headless engine, without a pipeline or server.
 * Tests call LevelMutual's callbacks directly and read the bar and texts, or open a HotShowBox and
 * click its buttons. Frames are stepped where the result shows only after drawing, input or
 * removal has been processed. The engine is shared static state, so the host must be running
 * before any widget is made.
 */
using Client.Launch;
using Engine.Core;
using Engine.Headless;
using Engine.Input;
using Engine.Storage;
using Engine.Ui;

namespace Client.Tests.Launch;

public sealed class UpdateScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own engine,
    /// which Dispose stops afterwards.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Bytes and KB are whole numbers, cut rather than rounded: 1,048,575 is one byte short of 1 MB
    /// and shows as 1023 KB. From 1,048,576 on there is one decimal, so 1,572,864 / 1,048,576 gives
    /// 1.5 MB. A negative count gives no text.
    /// </summary>
    [Theory]
    [InlineData(-1L, "")]
    [InlineData(0L, "0 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1048575L, "1023 KB")]
    [InlineData(1048576L, "1.0 MB")]
    [InlineData(1572864L, "1.5 MB")]
    public void ByteSizes(long n, string text) => Assert.Equal(text, LevelMutual.ByteSizeString(n));

    [Fact]
    public void ProgressDrivesTheBarAndTexts()
    {
        var screen = new LevelMutual();
        screen.OnUpdateProgress(0, 4);
        Assert.Equal(0f, screen.Bar!.value);
        Assert.True(screen.Bar.SceneObject.ActiveSelf);
        Assert.Equal("update0/4", screen.Info!.text);

        screen.OnDecompressProgressUpdate(0, 1, 0.5f, 1f);
        Assert.Equal(0.5f, screen.Bar.value);
        Assert.Equal("decompressing files50%", screen.Info.text);

        // A total of 0 stands for a size not yet known: the bar must show 0 instead of the result
        // of a division by zero. The third argument, 2,048, is the speed.
        screen.OnDownResProgress(512, 0, 2048);
        Assert.Equal(0f, screen.Bar.value);
        Assert.Equal("2 KB", screen.Speed!.text);
        Assert.Equal("512 B / 0 B", screen.Info.text);

        screen.OnUpdateProgress(4, 4);
        Assert.False(screen.Bar.SceneObject.ActiveSelf);
        host.StepFrames(1);
        Assert.Contains(host.Draws, d => d.Text == "update4/4");

        // The panel is held before completion so that its removal can still be checked a frame
        // later.
        var panel = screen.updateTrans;
        screen.OnUpdateComplete();
        host.StepFrames(1);
        Assert.False(panel.IsAlive);
    }

    /// <summary>
    /// A null expectation means that the handler has not been called when OnOutDownLimit returns,
    /// because the box is waiting for a click. On the other networks the answer is true at once,
    /// with no box.
    /// </summary>
    [Theory]
    [InlineData(Reachability.ViaLocalArea, true)]
    [InlineData(Reachability.NotReachable, true)]
    [InlineData(Reachability.ViaCarrierData, null)]
    public void TheCarrierQuestionIsAskedOnlyOnCarrierData(Reachability reach, bool? answeredAtOnce)
    {
        Application.InternetReachability = reach;
        Client.Foundation.LanguageMgr.LoadConfig("txtNotWiFiDown=Download {0} MB on mobile data?\n"u8.ToArray());
        bool? answer = null;
        new LevelMutual().OnOutDownLimit(25.5f, new LevelVersion.DownLimitHandle(a => answer = a));
        Assert.Equal(answeredAtOnce, answer);
        if (answeredAtOnce == null)
        {
            var box = SceneObject.FindObjectOfType<HotShowBox>()!;
            Assert.Contains("25.5", box.txtContent!.text, StringComparison.Ordinal);
            box.btnClose!.Click();
            Assert.False(answer);
        }

        // The reachability is static, so it is put back for whatever test runs next.
        Application.InternetReachability = Reachability.ViaLocalArea;
    }

    [Fact]
    public void OneButtonBoxCentresOkAndHidesCancel()
    {
        var closed = 0;
        var go = HotShowBox.Show("hello", () => closed++)!;
        var box = go.GetComponent<HotShowBox>()!;
        Assert.Equal(0f, box.btnOk!.Transform.LocalPosition.X);
        Assert.False(box.btnClose!.SceneObject.ActiveSelf);
        Assert.Equal("Ok", box.btnOk.Caption!.text);
        host.StepFrames(1);
        Assert.Contains(host.Draws, d => d.Text == "hello");

        // A click by pointer over the OK button.
        var input = (ScriptedInput)host.Backend.Input!;
        // The pointer needs a camera to turn the button's world position into screen coordinates.
        // One frame passes before it is used, and more after the click, so that input, action and
        // removal are all processed.
        Camera();
        host.StepFrames(1);
        var screen = Engine.Rendering.Camera.Main!.WorldToScreenPoint(box.btnOk.Transform.Position);
        input.Click(new System.Numerics.Vector2(screen.X, screen.Y));
        host.StepFrames(3);
        Assert.Equal(1, closed);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void TwoButtonBoxLabelsAndActions()
    {
        string? ran = null;
        // The cancel action comes before the OK action in the argument list; swapping them still
        // compiles, and this test would catch it.
        HotShowBox.Show("", "question", () => ran = "cancel", () => ran = "ok");
        var box = SceneObject.FindObjectOfType<HotShowBox>()!;
        Assert.Equal("Ok", box.btnOk!.Caption!.text);
        Assert.Equal("cannel", box.btnClose!.Caption!.text);
        box.btnOk.Click();
        Assert.Equal("ok", ran);
    }

    private static void Camera()
    {
        var go = new SceneObject("Main Camera");
        go.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        go.AddComponent<Engine.Rendering.Camera>();
    }
}
