using Client.ScriptHost;

namespace Client.Tests.ScriptHost;

public sealed class ScriptImageWarmUpTests
{
    // The warm-up's own image must pass the checks and survive the rewrite and write-back, or the launch readies nothing.
    [Fact]
    public void TheWarmUpImageRunsTheWholePath() => ScriptImageWarmUp.Run(DelegateBridge.Target);
}
