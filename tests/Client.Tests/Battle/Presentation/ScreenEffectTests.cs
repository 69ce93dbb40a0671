using System.Numerics;
using System.Text;
using Client.Battle.Presentation;
using Client.Tests.Foundation;
using Engine.Core;

namespace Client.Tests.Battle.Presentation;

public sealed class ScreenEffectTests : IDisposable
{
    private const string Burst = """
        {"format":"engine-objects","version":1,"roots":[{"id":1,"name":"dissolve","components":[
          {"type":"Engine.Rendering.ParticleSystem","fields":{"Loop":false,"Duration":0.1,"StartLifetime":0.1,"EmissionRate":50}}]}]}
        """;

    private readonly EngineFixture engine = new();
    private readonly LogCapture log = new();

    public ScreenEffectTests()
    {
        Write("FX/UI/motherShipParicle.template", Burst);
        Write("FX/UI/motherShipParicle_MetaInfo.asset", """
            {"type":"Client.Battle.Presentation.SkillFx_Meta_Info","data":{"needBindingLocalPos":true,"spawnPos":[1,2,0],"spawnScale":[2,2,1]}}
            """);
        Write("FX/UI/motherShip.template", Burst);
        Write("FX/UI/motherShip_MetaInfo.asset", """{"type":"Client.Battle.Presentation.SkillFx_Meta_Info","data":{"isLoop":true,"spawnPos":[5,5,0]}}""");
    }

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    private void Write(string path, string text) => engine.Folders.WriteBuiltIn(path, Encoding.UTF8.GetBytes(text));

    // Id 1 loads "FX/UI/motherShipParicle" and its meta record, sits under the panel where the record says, and is
    // released (signal once, object destroyed) on the pass after its detector reports.
    [Fact]
    public void AScreenEffectIsPlacedByItsRecordAndReleasedOnceItHasPlayedOut()
    {
        Assert.False(FxSpawnMgrV2.IsExist);
        var panel = new SceneObject("panel").Transform;
        var manager = FxSpawnMgrV2.Instance;
        Assert.True(FxSpawnMgrV2.IsExist);
        Assert.Same(manager, FxSpawnMgrV2.Instance);

        var effect = manager.CreateUIFx(1, panel);
        var signals = 0;
        effect.destroySignal = e => signals += ReferenceEquals(e, effect) ? 1 : 100;
        var fx = effect.fx!;
        Assert.Equal("FX/UI/motherShipParicle", effect.resPath);
        Assert.Same(panel, fx.Transform.Parent);
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(2, 2, 1)), (fx.Transform.LocalPosition, fx.Transform.LocalScale));
        Assert.NotNull(effect.cfx);

        engine.Host.StepFrames(3);
        Assert.Single(manager.effects);
        engine.Host.StepFrames(12);
        Assert.Empty(manager.effects);
        Assert.Equal(1, signals);
        Assert.True(effect.isDead);
        Assert.False(fx.IsAlive);
        Assert.Empty(log.Errors);
    }

    // A looping effect (id 0's record) stays until cancelled, then goes on the next pass without a signal; its
    // record does not bind it, so it stays at the scene root.
    [Fact]
    public void ALoopingEffectStaysUntilCancelledAndThenTellsNobody()
    {
        var manager = FxSpawnMgrV2.Instance;
        var effect = manager.CreateUIFx(0, new SceneObject("panel").Transform);
        var signals = 0;
        effect.destroySignal = _ => signals++;
        Assert.Null(effect.fx!.Transform.Parent);
        Assert.Null(effect.cfx);
        engine.Host.StepFrames(60);
        Assert.Single(manager.effects);

        effect.Cancel();
        engine.Host.StepFrames(1);
        Assert.Empty(manager.effects);
        Assert.Equal(0, signals);
    }

    // An id without a row and a template that cannot be had: one line each, an entry that is dead at once and goes
    // on the next pass, still telling its caller.
    [Theory]
    [InlineData(7, "no screen effect with id 7")]
    [InlineData(1, "FX/UI/motherShipParicle")]
    public void AnEffectThatCannotBeMadeIsReleasedAtOnce(int id, string logged)
    {
        if (id == 1)
        {
            File.Delete(Path.Combine(engine.Folders.BuiltIn, "FX/UI/motherShipParicle.template"));
        }

        var manager = FxSpawnMgrV2.Instance;
        var effect = manager.CreateUIFx(id, null);
        var signals = 0;
        effect.destroySignal = _ => signals++;
        Assert.True(effect.isDead);
        Assert.Null(effect.fx);
        engine.Host.StepFrames(1);
        Assert.Empty(manager.effects);
        Assert.Equal(1, signals);
        Assert.Contains(log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
    }
}
