/*
 * Follows the text of an animation event into a hosted script method.
 * HotBehaviourAdapter.AnimationEvent takes a text such as Hit(int=3), ParseParamValue turns the
 * part in parentheses into typed values, and the script's RpAdded records the call in its
 * lastEvent field, which the tests read by reflection. One test goes the whole way through a
 * ClipPlayer, the others call the adapter directly.
 */
using Client.Foundation;
using Client.ScriptHost;
using Engine.Animation;
using Engine.Core;

namespace Client.Tests.ScriptHost.Redirections;

public sealed class AnimationEventTests : HostedScriptTest
{
    /// <summary>
    /// The edge cases: without "(" nothing is called and lastEvent stays empty; a missing ")" is
    /// tolerated; an unknown type name or a space before ")" drops the value, yet the method is
    /// still called; an unknown method leaves no trace.
    /// </summary>
    [Theory]
    [InlineData("Hit()", "Hit()")]
    [InlineData("Hit", "")]
    [InlineData("Hit(int=3,string=\"a,b\")", "Hit(3,a,b)")]
    [InlineData("Shoot(float=1.5", "Shoot(1.5)")]
    [InlineData("Hit(vector=1)", "Hit()")]
    [InlineData("Hit(string=\"x\" )", "Hit()")]
    [InlineData("Nothing(int=1)", "")]
    public void AnEventTextCallsTheScriptMethodWithItsParsedValues(string text, string called)
    {
        var go = new SceneObject("Clip");
        var instance = ScriptRuntimeLaunch.AddComponentInstance(ScriptRuntimeManager.appdomain, go, ScriptRuntimeManager.appdomain!.GetType("RpAdded")!);
        go.GetComponent<HotBehaviourAdapter>()!.AnimationEvent(text);
        Assert.Equal(called, instance.GetType().GetField("lastEvent")!.GetValue(instance));
    }

    [Fact]
    public void ClipEventsNamingTheEntryReachTheScriptAsThePlayerPassesThem()
    {
        var go = new SceneObject("Clip");
        var instance = ScriptRuntimeLaunch.AddComponentInstance(ScriptRuntimeManager.appdomain, go, ScriptRuntimeManager.appdomain!.GetType("RpAdded")!);
        var player = go.AddComponent<ClipPlayer>();
        var raised = new List<string>();
        player.EventRaised = (_, text) => raised.Add(text);
        // The events lie at 0.2, 0.5 and 0.8, so three advances of 0.3 (to 0.3, 0.6 and 0.9) pass
        // one event each.
        player.Clips = new ClipSet("hosted").Add(new SpriteClip("attack", 1f, null,
        [
            new ClipEvent(0.2f, "Hit(int=3,string=\"a,b\")", nameof(HotBehaviourAdapter.AnimationEvent)),
            new ClipEvent(0.5f, "Shoot(float=x)", nameof(HotBehaviourAdapter.AnimationEvent)),
            new ClipEvent(0.8f, "Hit()"),
        ]));
        string? LastEvent() => (string?)instance.GetType().GetField("lastEvent")!.GetValue(instance);
        player.Play("attack", false);

        player.Advance(0.3f);
        Assert.Equal("Hit(3,a,b)", LastEvent());

        // A value that does not convert fails that event with a logged format error; playback goes on.
        player.Advance(0.3f);
        Assert.Equal("Hit(3,a,b)", LastEvent());
        Assert.True(Log.HasCaptured(LogLevel.Error, nameof(FormatException)));

        // An event without a function only reaches the player's listeners.
        player.Advance(0.3f);
        Assert.Equal("Hit(3,a,b)", LastEvent());
        // Listeners got all three texts in clip order, including the one whose script call failed.
        Assert.Equal(["Hit(int=3,string=\"a,b\")", "Shoot(float=x)", "Hit()"], raised);
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so parsing a long by way of double
    /// would show. The comma inside quotes does not split "a,b", and after "unknown=1" the valid
    /// int=4 is lost as well.
    /// </summary>
    [Theory]
    [InlineData("int=3,string=\"a,b\"", "3|a,b")]
    [InlineData("long=9007199254740993, bool=True", "9007199254740993|True")]
    [InlineData("char='x',short=-2", "x|-2")]
    [InlineData("double=2.25,unknown=1,int=4", "2.25")]
    [InlineData("string=\"end\"", "end")]
    public void ParseGathersTypedValuesUntilAnUnknownTypeName(string text, string values)
    {
        var parsed = HotBehaviourAdapter.ParseParamValue(text);
        Assert.Equal(values, string.Join("|", parsed.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture))));
        // The same text must give a new list each time; handing out a cached one would fail here.
        Assert.NotSame(parsed, HotBehaviourAdapter.ParseParamValue(text));
    }

    [Theory]
    [InlineData("int=x")]
    [InlineData("char='xy',int=1")]
    public void AValueThatDoesNotConvertIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => HotBehaviourAdapter.ParseParamValue(text));
}
