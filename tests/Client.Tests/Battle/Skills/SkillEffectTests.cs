/*
 * Exercises the effect and status managers end to end against a fake resource provider, with time
 * moved by hand. A typical test registers prefab-like objects with Template, asks SkillEffectMgr
 * or BuffMgr for something to show, calls Tick, and then reads the effect's fields and the sorting
 * of its sprite. Templates have to be registered before the effect that loads them is created. The
 * managers are reached through static instances and the resource provider is static too, so the
 * constructor and Dispose bracket every test. Several tests look at reuse: an ended effect or its
 * scene copy comes back for another owner and must carry nothing over.
 */
using System.Numerics;
using Client.Battle.Model;
using Client.Battle.Presentation;
using Client.Battle.Skills;
using Client.Foundation;
using Engine.Core;
using Engine.Messaging;
using Engine.Rendering;
using Engine.Resources;

namespace Client.Tests.Battle.Skills;

/// <summary>Skill effects and status auras on two units of known draw order: life, pause, layering, growth, following.</summary>
public sealed class SkillEffectTests : IDisposable
{
    private readonly BattleFixture battle = new();
    private readonly RecordingResources resources = new();
    private readonly BuffKindRig rig;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixture, the provider and the two
    /// units start afresh every time.
    /// </summary>
    public SkillEffectTests()
    {
        Resources.Provider = resources;
        rig = new BuffKindRig(battle.Host);
        // The base orders are far enough apart to tell which unit an effect was layered over: one
        // step of 10 in front gives 50 for Self and 70 for Other.
        rig.Self.layerMgr!.SetBaseRenderOrder(40);
        rig.Other.layerMgr!.SetBaseRenderOrder(60);
    }

    private static SkillEffectMgr Effects => SkillEffectMgr.Instance;

    /// <summary>
    /// Puts the static resource provider back, so that the recording one does not leak into later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        Resources.Reset();
        battle.Dispose();
    }

    /// <summary>
    /// The fallback of nines appears in none of the valid rows, so a wrong fallback shows. It
    /// replaces the whole vector: "1,x,3" gives (9, 9, 9), not (1, 9, 3).
    /// </summary>
    [Theory]
    [InlineData("1,2.5,-3", 1f, 2.5f, -3f)]
    [InlineData("1,2,3,4", 1f, 2f, 3f)]        // past three numbers: ignored
    [InlineData(" 1, 2 ,3", 1f, 2f, 3f)]
    [InlineData("1,2", 9f, 9f, 9f)]            // too few, a non-number or nothing: the fallback
    [InlineData("1,x,3", 9f, 9f, 9f)]
    [InlineData("1,,3", 9f, 9f, 9f)]
    [InlineData(null, 9f, 9f, 9f)]
    public void PlacesReadTheFirstThreeNumbersOrFallBack(string? text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), SkillEffectMgr.parse(text, new Vector3(9f)));

    /// <summary>
    /// Both cases still return an effect object to the caller. They differ only in how long the
    /// manager keeps it.
    /// </summary>
    [Fact]
    public void ATemplateWithoutItsComponentEndsAfterTheDefaultLifeAndAMissingOneAtOnce()
    {
        Template("FXV2/Skill/plain", false);
        var plain = Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "plain", new Vector3(3f, 4f, 0f));
        var missing = Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "nowhere", Vector3.Zero);
        Assert.Equal(new Vector3(3f, 4f, 0f), plain.fx!.Transform.Position);
        // Single, not Contains: the missing component is reported once per effect created here,
        // and the effect is shown all the same.
        Assert.Single(battle.Log.Errors, e => e.Contains("FXV2/Skill/plain has no FxComponent", StringComparison.Ordinal));

        Tick(1);
        Assert.DoesNotContain(missing, Effects.effects);
        // 29 ticks have now run. At about a thirtieth of a second each that is just under one
        // second, so the effect must still be listed.
        Tick(28);
        Assert.Contains(plain, Effects.effects);
        Tick(3);                                   // past the default second: gone with its object
        Assert.Empty(Effects.effects);
        Assert.True(EngineObject.IsNone(plain.fx));
    }

    /// <summary>
    /// The tuples given to Template are self-control, life and parameter. With self-control on, the
    /// life counts, even a life of 0; with it off, the same 0 is ignored.
    /// </summary>
    [Fact]
    public void TheEffectComponentDecidesTheLife()
    {
        Template("FXV2/Skill/flash", false, (true, 0f, "0.4"));
        Template("FXV2/Skill/lasting", false, (false, 0f, ""));
        var flash = Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "flash", Vector3.Zero);
        var lasting = Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "lasting", Vector3.Zero);
        Assert.Equal("0.4", flash.paramter);
        Tick(1);                                   // a life of 0 ends on the first tick, released in it
        Assert.Equal([lasting], Effects.effects);
        // Three seconds, well past the one second an effect without the component would get, so
        // the default life is not applied here either.
        Tick(90);
        Assert.Equal([lasting], Effects.effects);  // not self-controlled: until cancelled
        // Cancel alone is not expected to empty the list; the tick that follows does the removal.
        lasting.Cancel(ISkillEffect.DeadCause.force);
        Tick(1);
        Assert.Empty(Effects.effects);
        Assert.DoesNotContain(battle.Log.Errors, e => e.Contains("FxComponent", StringComparison.Ordinal));
    }

    // The manager hears the pause for all its effects: showing and releasing effects leaves the messenger's lists
    // as they were, and the manager stops listening when the battle releases it.
    [Fact]
    public void EffectsComeAndGoWithoutTouchingThePauseListenersAndTheReleaseLetsGo()
    {
        Template("FXV2/Skill/plain", false);
        // Both counts are taken ahead of the first use of the manager in this test, since its own
        // listener is expected to appear between here and the first effect.
        var before = Messenger.ListenerCount(FixNotiConst.pause);
        var resumes = Messenger.ListenerCount(FixNotiConst.resume);
        Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "plain", Vector3.Zero);
        var listening = Messenger.ListenerCount(FixNotiConst.pause);
        for (var i = 0; i < 5; i++)
        {
            Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "plain", Vector3.Zero);
        }

        Tick(40);
        Assert.Empty(Effects.effects);
        // Two checks in one: the first effect raised the count by exactly one, and the five
        // further effects and their ends left it there. For example, 0 before gives (1, 1) on both
        // sides.
        Assert.Equal((before + 1, listening), (listening, Messenger.ListenerCount(FixNotiConst.pause)));
        Effects.Release();
        Assert.Equal(before, Messenger.ListenerCount(FixNotiConst.pause));
        Assert.Equal(resumes, Messenger.ListenerCount(FixNotiConst.resume));
    }

    /// <summary>
    /// The two kinds react differently to the same broadcast, so they run side by side: the simple
    /// effect's remaining life stands still while the line goes on growing.
    /// </summary>
    [Fact]
    public void APauseHoldsTheLifeOfTimedEffectsButNotTheGrowthOfAChain()
    {
        Template("FXV2/Skill/plain", false);
        Template("FXV2/Skill/chain", true);
        var simple = Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "plain", Vector3.Zero);
        var chain = Effects.CreateChianEffect("chain", Vector3.Zero, new Vector3(3f, 4f, 0f), 10f);
        var arrived = 0;
        chain.finishMoveSignal = _ => arrived++;
        Messenger.Broadcast(FixNotiConst.pause);
        // Read after the broadcast and compared without tolerance, so even one tick of countdown
        // during the pause would fail the test.
        var left = simple.liveTime;
        Tick(17);
        Assert.Equal(left, simple.liveTime);
        Assert.Equal(1, arrived);                  // 5 units at 10 a second: there within the half second
        Assert.Equal(new Vector3(3f, 4f, 0f), chain.lineDrawer!.GetPosition(1));
        Messenger.Broadcast(FixNotiConst.resume);
        // Two seconds are enough for the simple effect to use up its held second, which proves
        // that the resume reached it.
        Tick(60);
        Assert.Equal([chain], Effects.effects);    // the chain lives until cancelled

        var released = 0;
        chain.destroySignal = _ => released++;
        // Release has to end the living chain itself, raising its destroy signal once and not
        // raising the arrival signal a second time.
        Effects.Release();
        Assert.Equal((1, 1), (released, arrived));
        Assert.Empty(Effects.effects);
    }

    [Theory]
    [InlineData(false, "FX", 0)]                   // covers no unit: FX, order unchanged
    [InlineData(true, "Army", 70)]                 // both covered: 10 over the front-most (60)
    public void AnAreaEffectDrawsOverTheFrontMostUnitItCovers(bool cover, string layer, int order)
    {
        Template("FXV2/Skill/area", false);
        var self = rig.Self.Transform.Position;
        // An area centred on Self and two gaps wide reaches exactly one gap to each side, so Other
        // lies on its edge and must count as covered. If the edge were left out, the order would
        // be 50, over Self alone, instead of 70.
        var gap = MathF.Abs(rig.Other.Transform.Position.X - self.X);
        var at = cover ? self : self - new Vector3(100f, 0f, 0f);
        var area = Effects._CreateSkillAreanEffectV2(at, false, SkillEffectMgr.SkillFolder, "area", false, true, [gap * 2f, 1000f]);   // Other on the border
        Assert.Equal(new Vector3(-1f, 1f, 1f), area.fx!.Transform.LocalScale);
        Tick(1);
        var sprite = Sprite(area.fx);
        Assert.Equal((layer, order), (sprite.SortingLayerName, sprite.SortingOrder));
    }

    /// <summary>
    /// One step is 10, so on Self's base of 40 the effect sits at 50 in front and at 30 when the
    /// last argument puts it on the ground.
    /// </summary>
    [Fact]
    public void SingleEffectsSitOneStepInFrontOrOnTheGroundBehind()
    {
        Template("FXV2/Skill/area", false);
        Assert.Equal(50, Order(() => Effects._CreateSingleEffect(Vector3.Zero, SkillEffectMgr.SkillFolder, "area", rig.Self, false)));
        Assert.Equal(30, Order(() => Effects._CreateSingleEffect(Vector3.Zero, SkillEffectMgr.SkillFolder, "area", rig.Self, true)));
    }

    /// <summary>
    /// Covers three auras on one unit, of which one stays in front, one stays behind and one
    /// alternates.
    /// </summary>
    [Fact]
    public void AurasFollowTheirOwnersOrderAndFacingAndAlternateOnTheirSchedule()
    {
        foreach (var name in new[] { "buff_atk_up", "buff_shield", "buff_haste_swap" })
        {
            Template("FXV2/buff/" + name, false);
        }

        // All three auras are created with the same arguments apart from the name, so the side
        // each takes comes from the configuration found under that name.
        var unit = BuffMgr.Instance.AddBuff(rig.Self, new SkillBuffEffectParamters { buffType = BuffType.atk_up1, continueTime = 60 })!;
        var front = Effects.Create_Buff_Debuff_Effect(unit, true, "buff_atk_up")!;
        var back = Effects.Create_Buff_Debuff_Effect(unit, true, "buff_shield")!;
        var swap = (Buff_1034_Effect)Effects.Create_Buff_Debuff_Effect(unit, true, "buff_haste_swap")!;
        Assert.Same(rig.Self.Transform, front.fx!.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1.2f, 0f), front.fx.Transform.LocalPosition);   // local_pos of a soldier
        Tick(1);
        Assert.Equal((50, 30, 50), (Sprite(front.fx).SortingOrder, Sprite(back.fx!).SortingOrder, Sprite(swap.fx!).SortingOrder));

        // The auras have to pick up a changed base order on a later tick, not just at creation:
        // 100 gives 110 in front and 90 behind.
        rig.Self.layerMgr!.SetBaseRenderOrder(100);
        Tick(1);
        Assert.Equal((110, 90), (Sprite(front.fx).SortingOrder, Sprite(back.fx!).SortingOrder));

        // "1,0.5,2": in front for 0.5 s, behind for 2 s, then in front again; the phases run on in a pause.
        Messenger.Broadcast(FixNotiConst.pause);
        var sides = new List<bool>();
        // Takes one sample per tick. With a base of 100 the aura is at 110 or 90, so comparing
        // with 100 tells the side.
        for (var i = 0; i < 90; i++)
        {
            Tick(1);
            sides.Add(Sprite(swap.fx!).SortingOrder > 100);
        }

        Messenger.Broadcast(FixNotiConst.resume);
        var inFront = sides.TakeWhile(s => s).Count() + 2;           // two ticks ran before
        Assert.InRange(inFront, 14, 16);
        // The samples start two ticks into the first phase, so the two added above are taken off
        // again to find the index where the first phase ends. Two seconds are about 60 ticks, and
        // the ranges allow one tick of rounding either way.
        Assert.InRange(sides.Skip(inFront - 2).TakeWhile(s => !s).Count(), 59, 61);
        Assert.True(sides[^1]);

    }

    /// <summary>
    /// The first use is stopped in its second phase on purpose, so that a leftover cursor, side or
    /// timer would be visible on the next owner.
    /// </summary>
    [Fact]
    public void AReusedAlternatingAuraStartsItsOwnScheduleOnItsNewOwner()
    {
        Template("FXV2/buff/buff_haste_swap", false);
        var unit = BuffMgr.Instance.AddBuff(rig.Self, new SkillBuffEffectParamters { buffType = BuffType.atk_up1, continueTime = 60 })!;
        var old = (Buff_1034_Effect)Effects.Create_Buff_Debuff_Effect(unit, true, "buff_haste_swap")!;
        Tick(20);                                    // past the 0.5 s in front
        Assert.Equal((false, 1), (old.isStartFront, old.cursor));
        // Tells the effect that no one holds on to it, which lets the object itself be handed out
        // again. The cancel and the tick then end it and release it.
        old.NotKept();
        old.Cancel(ISkillEffect.DeadCause.force);
        Tick(1);

        var other = BuffMgr.Instance.AddBuff(rig.Other, new SkillBuffEffectParamters { buffType = BuffType.atk_up1, continueTime = 60 })!;
        var now = (Buff_1034_Effect)Effects.Create_Buff_Debuff_Effect(other, true, "buff_haste_swap")!;
        Assert.Same(old, now);
        // Checked before any tick, so the timer must still hold the full first duration of 0.5.
        Assert.Equal((true, 0, 0.5f, false), (now.isStartFront, now.cursor, now.curTimer, now.isDead));
        Assert.Equal([0.5f, 2f], now.time);
        Assert.Same(rig.Other, now.owner);
        Tick(1);
        Assert.Equal(70, Sprite(now.fx!).SortingOrder);   // in front of Other (60)
    }

    /// <summary>
    /// Follows one bar object through two shields on the same unit: attached, scaled down, put
    /// away, then attached again with its scale restored.
    /// </summary>
    [Fact]
    public void AShieldBarGoesBackIdleAtTheEndAndTheNextShieldTakesItBackFull()
    {
        // The HUD template needs a child called "text", because the fill of the bar is read from
        // that child's X scale.
        var template = new SceneObject(Buff_2016_Unit.HudName);
        new SceneObject("text").Transform.SetParent(template.Transform, false);
        resources.Add(HotDataContext.HotDirector + "/FXV2/buff/" + Buff_2016_Unit.HudName, template);
        // The bar is expected to hang under this child of the unit and not directly under the
        // unit.
        var bar = new SceneObject("topHUD_bg");
        bar.Transform.SetParent(rig.Self.Transform, false);
        // Builds new parameters on each call, so the second shield shares no arrays with the
        // first. The 100 is the full value against which curValue is shown.
        static SkillBuffEffectParamters Shield() => new() { buffType = (BuffType)2016, continueTime = 60, paramters = [1f], specailParamters = [100f] };

        var first = (Buff_2016_Unit)BuffMgr.Instance.AddBuff(rig.Self, Shield())!;
        var hud = first.hudDunHud!;
        Assert.Same(bar.Transform, hud.Parent);
        // 25 of 100 leaves a quarter of the bar, hence the scale of 0.25.
        first.curValue = 25f;
        Assert.Equal(0.25f, hud.Find("text")!.LocalScale.X, 3);
        first.Cancel(FinishCause.timeOut);
        Tick(2);
        Assert.Null(first.hudDunHud);
        // Both halves must be false: the bar still exists, and it is inactive. A destroyed bar
        // could not be taken back below.
        Assert.False(EngineObject.IsNone(hud.SceneObject) || hud.SceneObject.ActiveSelf);

        var second = (Buff_2016_Unit)BuffMgr.Instance.AddBuff(rig.Self, Shield())!;
        Assert.Same(hud, second.hudDunHud);
        Assert.Same(bar.Transform, hud.Parent);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, hud.Find("text")!.LocalScale);
    }

    /// <summary>
    /// One status row names two effects, one for the life of the status and one for its end, and
    /// the swap between them happens when the unit is cancelled.
    /// </summary>
    [Fact]
    public void AUnitKeepsItsTriggerEffectsForItsLifeAndShowsItsDisappearEffectAtTheEnd()
    {
        Template("FXV2/buff/buff_def_up", false);
        Template("FXV2/buff/buff_fade", false);
        var unit = BuffMgr.Instance.AddBuff(rig.Self, new SkillBuffEffectParamters { buffType = BuffType.add_def, continueTime = 60, paramters = [0.1f] })!;
        var kept = Assert.Single(unit.effects);    // view row 1019: template 1, "buff_def_up|buff_fade"
        Assert.Equal("buff_def_up", kept.fxName);

        unit.Cancel(FinishCause.timeOut);
        Tick(2);
        // The kept effect is ended by its unit with the force cause, although the unit itself
        // ended by timeOut.
        Assert.Equal((true, ISkillEffect.DeadCause.force), (kept.isDead, kept.deadCause));
        Assert.DoesNotContain(kept, Effects.effects);
        Assert.Equal(["buff_fade"], Effects.effects.Select(e => e.fxName));
    }

    /// <summary>
    /// Rows that cannot be used give null and a logged error instead of an exception, while a row
    /// that merely lacks durations still gives a working aura.
    /// </summary>
    [Fact]
    public void BadAuraRowsMakeNoEffectAndAnAlternatingRowWithoutDurationsStaysInFront()
    {
        Template("FXV2/buff/odd", false);
        var unit = BuffMgr.Instance.AddBuff(rig.Self, new SkillBuffEffectParamters { buffType = BuffType.atk_up1, continueTime = 60 })!;
        // The rows are added straight to the live configuration pool, after the status was created
        // and before the auras look them up by name.
        var pool = ConfigBuffFxPoolV2.Instance!._datapool;
        pool.Add(new cfg_buff_fx(["900", "odd", "2", "0,1,0", "1,1,1", "0,1,0", "1,1,1", "0", "1"]));
        pool.Add(new cfg_buff_fx(["901", "odd_type", "7", "", "", "", "", "", "0"]));

        Assert.Null(Effects.Create_Buff_Debuff_Effect(unit, true, "no_such_fx"));
        Assert.Null(Effects.Create_Buff_Debuff_Effect(unit, true, "odd_type"));
        Assert.Contains(battle.Log.Errors, e => e == "no_such_fx没有填buff特效表");
        Assert.Contains(battle.Log.Errors, e => e == " this ................ ");

        var odd = Effects.Create_Buff_Debuff_Effect(unit, true, "odd")!;
        // With no durations there is nothing to alternate, so the ordinary aura class is expected
        // in place of the alternating one.
        Assert.IsNotType<Buff_1034_Effect>(odd);
        Assert.True(odd.isFront && odd.isFacingEffect);
        // The aura faces along with its owner: when the unit turns left, the next tick turns the
        // aura half a turn about the Y axis.
        rig.Self.isFacingRight = false;
        Tick(1);
        Assert.Equal(50, Sprite(odd.fx!).SortingOrder);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), odd.fx!.Transform.LocalRotation);
    }

    [Fact]
    public void AReleasedCopyComesBackAsItsTemplateMadeItAndItsOldEffectCannotMoveIt()
    {
        Template("FXV2/Skill/spark", false, (true, 0.1f, ""));
        // A single effect sets both layer and order on the copy, and the scale is changed by hand
        // below, so three values are dirty when the copy is released.
        var single = Effects._CreateSingleEffect(Vector3.Zero, SkillEffectMgr.SkillFolder, "spark", rig.Self, false);
        var copy = single.fx!;
        Assert.Equal(("Army", 50), (Sprite(copy).SortingLayerName, Sprite(copy).SortingOrder));
        copy.Transform.LocalScale = new Vector3(3f);
        // A life of 0.1 s is about three ticks, so six are well past it.
        Tick(6);                                   // past its life: released, idle and hidden
        Assert.Null(single.fx);
        Assert.False(copy.ActiveSelf);

        // The point effect sets only its place and layer: what the single effect left must be gone.
        var plain = Effects._CreateSimpleSkillEffect(SkillEffectMgr.SkillFolder, "spark", new Vector3(3f, 4f, 0f));
        // The same scene object must come back, or the checks after it would pass trivially on a
        // new copy.
        Assert.Same(copy, plain.fx);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(("FX", 0, Vector3.One), (Sprite(copy).SortingLayerName, Sprite(copy).SortingOrder, copy.Transform.LocalScale));
        Assert.Equal(new Vector3(3f, 4f, 0f), copy.Transform.Position);

        // An aura's unit still holds its ended aura and ticks it; the copy now shows another unit's aura.
        Template("FXV2/buff/buff_atk_up", false);
        var first = BuffMgr.Instance.AddBuff(rig.Self, new SkillBuffEffectParamters { buffType = BuffType.atk_up1, continueTime = 60 })!;
        var old = Effects.Create_Buff_Debuff_Effect(first, true, "buff_atk_up")!;
        var aura = old.fx!;
        old.Cancel(ISkillEffect.DeadCause.force);
        Tick(1);
        var second = BuffMgr.Instance.AddBuff(rig.Other, new SkillBuffEffectParamters { buffType = BuffType.atk_up1, continueTime = 60 })!;
        var now = Effects.Create_Buff_Debuff_Effect(second, true, "buff_atk_up")!;
        Assert.Same(aura, now.fx);
        // Both the direct refresh and the tick give the ended aura a chance to act on its former
        // copy. The copy must stay under Other at 60 + 10 = 70; pulled back to Self it would be at
        // 50.
        old.FreshView();
        Tick(1);
        Assert.Same(rig.Other.Transform, aura.Transform.Parent);
        Assert.Equal(70, Sprite(aura).SortingOrder);
    }

    /// <summary>
    /// The disappear effect outlives its unit and belongs to no one, so it can be reused without a
    /// call to NotKept in the test.
    /// </summary>
    [Fact]
    public void ADisappearEffectNobodyKeepsIsReusedWithNothingOfItsLastOwner()
    {
        Template("FXV2/buff/buff_def_up", false);
        Template("FXV2/buff/buff_fade", false);
        BuffUnit Buff(NormalControl on) => BuffMgr.Instance.AddBuff(on, new SkillBuffEffectParamters { buffType = BuffType.add_def, continueTime = 60, paramters = [0.1f] })!;

        // Cancelling at once ends the kept aura and leaves the disappear effect, which is the
        // object followed from here on.
        Buff(rig.Self).Cancel(FinishCause.timeOut);
        Tick(2);
        var fade = (Buff_Or_DeBuffEffect)Assert.Single(Effects.effects, e => e.fxName == "buff_fade");
        Assert.Equal(("Army", 50), (Sprite(fade.fx!).SortingLayerName, Sprite(fade.fx!).SortingOrder));
        Tick(35);                                  // its default second is over: released
        Assert.Empty(Effects.effects);

        // The next status effect shown, a kept aura on the other unit, is the same object started afresh.
        var aura = Assert.Single(Buff(rig.Other).effects);
        Assert.Same(fade, aura);
        Assert.Equal(("buff_def_up", false), (aura.fxName, aura.isDead));
        Assert.Same(rig.Other, aura.owner);
        Tick(1);
        Assert.Equal(("Army", 70), (Sprite(aura.fx!).SortingLayerName, Sprite(aura.fx!).SortingOrder));
    }

    /// <summary>
    /// The goal lists differ in their base orders on purpose: if Other were still among the goals,
    /// the order would be 70 instead of 50.
    /// </summary>
    [Fact]
    public void AReusedAreaEffectLayersOverItsOwnGoalsOnly()
    {
        Template("FXV2/Skill/area", false);
        var old = Effects._CreateSkillAreanEffectV2(Vector3.Zero, true, SkillEffectMgr.SkillFolder, "area", false, false, [new List<NormalControl> { rig.Other }]);
        // Needed for the reuse checked below: the effect is given up first, then ended and
        // released by the tick.
        old.NotKept();
        old.Cancel(ISkillEffect.DeadCause.force);
        Tick(1);

        var now = Effects._CreateSkillAreanEffectV2(Vector3.Zero, true, SkillEffectMgr.SkillFolder, "area", false, false, [new List<NormalControl> { rig.Self }]);
        Assert.Same(old, now);
        Tick(1);
        Assert.Equal([rig.Self], now.goals);
        Assert.Equal(("Army", 50), (Sprite(now.fx!).SortingLayerName, Sprite(now.fx!).SortingOrder));   // over Self (40), not Other (60)
    }

    /// <summary>
    /// Reads the order with no tick in between, so a single effect must be layered already when it
    /// is created.
    /// </summary>
    private static int Order(Func<ISkillEffect> make) => Sprite(make().fx!).SortingOrder;

    /// <summary>
    /// Steps frame by frame, so that both managers update once for every host frame. One tick is
    /// about a thirtieth of a second, so 30 ticks make a second. Effects update before statuses,
    /// and a change made by a status may therefore need a second tick to show in the effects.
    /// </summary>
    private void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            battle.Host.StepFrames(1);
            Effects.Update();
            BuffMgr.Instance.Update();
        }
    }

    /// <summary>
    /// The picture is a child of the template's root, so the search has to go down from the effect
    /// object.
    /// </summary>
    private static SpriteRenderer Sprite(SceneObject fx) => fx.GetComponentInChildren<SpriteRenderer>()!;

    // A template of a layering root with one picture (or, for a chain, a line), with the effect component when given.
    private void Template(string path, bool line, (bool Self, float Life, string Paramter)? com = null)
    {
        // The object takes the last segment of the path as its name: "FXV2/Skill/plain" becomes
        // "plain".
        var root = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
        root.AddComponent<CFX_LayerMgr>();
        // Without the tuple no component is added, which is how tests get the default life of one
        // second.
        if (com is { } c)
        {
            var fx = root.AddComponent<FxComponent>();
            (fx.isSelfControl, fx.liveTime, fx.paramter) = c;
        }

        var child = new SceneObject(line ? "line" : "sprite");
        child.Transform.SetParent(root.Transform, false);
        if (line)
        {
            child.AddComponent<LineRenderer>();
        }
        else
        {
            // "FX" with order 0 is the untouched state, so a sprite found with these values was
            // not layered over any unit.
            child.AddComponent<SpriteRenderer>().SortingLayerName = "FX";
        }

        // The key must match the path the managers load, the hot directory followed by the folder
        // and the name.
        resources.Add(HotDataContext.HotDirector + "/" + path, root);
    }
}
