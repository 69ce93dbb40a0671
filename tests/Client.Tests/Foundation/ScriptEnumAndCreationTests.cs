/*
 * Checks how ScriptRuntimeManager looks up enum values and creates objects by name, both for types
 * in the loaded script domain and for types of the host program. The tests pass type names as
 * strings and compare the results with the live types found through the static appdomain. That
 * domain has to be loaded before a test body runs, and one test loads it again to show that script
 * statics do not carry over.
 */
using Client.Foundation;
using Client.Tests.ScriptHost;

namespace Client.Tests.Foundation;

public sealed class ScriptEnumAndCreationTests : SampleDomainTest
{
    /// <summary>
    /// A type name that is not found and an enum without members both give 0, the same number as a
    /// real first member such as A. A caller therefore can't tell these cases apart by the result.
    /// </summary>
    [Theory]
    [InlineData("ProbeEnum", "B", 1)]
    [InlineData("ProbeEnum", "A", 0)]
    [InlineData("NoSuchEnum", "B", 0)]
    [InlineData("EmptyEnum", "X", 0)]
    [InlineData("Client.Foundation.CurLevelState", "end", 4)]
    public void EnumValueByName(string type, string member, int expected) =>
        Assert.Equal(expected, ScriptRuntimeManager.GetHotEnumValue(type, member));

    /// <summary>
    /// Once the enum is found and has members, a wrong member name throws instead of giving 0.
    /// Matching is case-sensitive: "end" gives 4 above, while "End" fails here.
    /// </summary>
    [Theory]
    [InlineData("ProbeEnum", "C")]
    [InlineData("Client.Foundation.CurLevelState", "End")]
    public void UnknownMemberIsAnErrorNamingIt(string type, string member)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => ScriptRuntimeManager.GetHotEnumValue(type, member));
        Assert.Contains(member, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An enum object gives its underlying number and a boxed int passes through unchanged. A boxed
    /// long or a string is refused with InvalidCastException, so nothing is converted or parsed.
    /// </summary>
    [Fact]
    public void EnumValueOfObjects()
    {
        var hotB = Enum.ToObject(ScriptRuntimeManager.appdomain!.GetType("ProbeEnum")!, 1);

        Assert.Equal(1, ScriptRuntimeManager.GetHotEnumValue(hotB));
        Assert.Equal(3, ScriptRuntimeManager.GetHotEnumValue(CurLevelState.fight));
        Assert.Equal(5, ScriptRuntimeManager.GetHotEnumValue(5));
        Assert.Throws<InvalidCastException>(() => ScriptRuntimeManager.GetHotEnumValue(5L));
        Assert.Throws<InvalidCastException>(() => ScriptRuntimeManager.GetHotEnumValue("B"));
    }

    [Fact]
    public void CreateInstanceByFullName()
    {
        var packet = ScriptRuntimeManager.CreateInstance("ProbePacket");
        Assert.Same(ScriptRuntimeManager.appdomain!.GetType("ProbePacket"), packet.GetType());

        Assert.IsType<System.Text.StringBuilder>(ScriptRuntimeManager.CreateInstance("System.Text.StringBuilder"));
        // An unknown type name gives a plain object, not null and not an exception.
        Assert.Equal(typeof(object), ScriptRuntimeManager.CreateInstance("No.Such.Type").GetType());
    }

    [Fact]
    public void ScriptStaticsRunTheirInitialisersInTheNewDomain()
    {
        // Each load is a new domain: script statics start over.
        ScriptRuntimeManager.Invoke("ChainProbe", [new("Counter", InvokeType.Field, [9])]);
        ScriptSample.Load();
        Assert.Equal(0, ScriptRuntimeManager.Invoke("ChainProbe", [new("Counter", InvokeType.Field)]));
    }
}
