using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;

namespace Client.Tests.ScriptHost.Redirections;

public sealed class AnimationEventTests : HostedScriptTest
{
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
        Assert.NotSame(parsed, HotBehaviourAdapter.ParseParamValue(text));
    }

    [Theory]
    [InlineData("int=x")]
    [InlineData("char='xy',int=1")]
    public void AValueThatDoesNotConvertIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => HotBehaviourAdapter.ParseParamValue(text));
}
