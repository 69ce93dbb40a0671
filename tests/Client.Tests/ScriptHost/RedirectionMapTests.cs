/*
 * Pins down the text keys RedirectionMap builds for methods and its rule that a second handler for
 * the same method is turned down. Both tests draw on the reflected GetComponent and GetComponents
 * overloads of SceneObject, whose shared names make them a good test of key collisions.
 */
using System.Reflection;
using Client.ScriptHost;
using Engine.Core;

namespace Client.Tests.ScriptHost;

public sealed class RedirectionMapTests
{
    /// <summary>
    /// Reflection promises no order, so the tests may rely on two entries being different overloads
    /// but not on which ones they are.
    /// </summary>
    private static readonly MethodInfo[] Overloads =
        [.. typeof(SceneObject).GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name is nameof(SceneObject.GetComponent) or nameof(SceneObject.GetComponents))];

    [Fact]
    public void EveryOverloadHasItsOwnKeyByArityAndParameterTypes()
    {
        var keys = Overloads.Select(RedirectionMap.KeyOf).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("Engine.Core.SceneObject::GetComponent`1()", keys);
        Assert.Contains("Engine.Core.SceneObject::GetComponents`1(System.Collections.Generic.List`1<!!0>)", keys);
        Assert.Contains("Engine.Core.SceneObject::GetComponent(System.Type)", keys);
        Assert.Contains("Engine.Core.SceneObject::GetComponents(System.Type,System.Collections.Generic.List`1<Engine.Core.Component>)", keys);

        // IsGenericMethod leaves out IndexOf(Array, object), which also has two parameters and
        // would make Single throw.
        var arrays = typeof(Array).GetMethods().Single(m => m.Name == nameof(Array.IndexOf) && m.IsGenericMethod && m.GetParameters().Length == 2);
        Assert.Equal("System.Array::IndexOf`1(!!0[],!!0)", RedirectionMap.KeyOf(arrays));
        var add = typeof(List<>).GetMethod(nameof(List<int>.Add))!;
        // "!0" is the first type parameter of the declaring type, while "!!0" above is the first
        // one of the method itself.
        Assert.Equal("System.Collections.Generic.List`1::Add(!0)", RedirectionMap.KeyOf(add));
    }

    [Fact]
    public void TheFirstHandlerOfAMethodWins()
    {
        var map = new RedirectionMap();
        var target = Overloads[0];
        var first = typeof(RedirectionMapTests).GetMethod(nameof(First), BindingFlags.NonPublic | BindingFlags.Static)!;
        var second = typeof(RedirectionMapTests).GetMethod(nameof(Second), BindingFlags.NonPublic | BindingFlags.Static)!;

        Assert.True(map.Register(target, first));
        Assert.False(map.Register(target, second));
        Assert.Same(first, map.GetHandler(target));
        Assert.True(map.TryGetHandler(RedirectionMap.KeyOf(target), out var byKey));
        Assert.Same(first, byKey);
        // Registering one overload must leave its neighbour without a handler.
        Assert.Null(map.GetHandler(Overloads[1]));
        Assert.Equal(1, map.Count);
    }

    private static void First()
    {
    }

    private static void Second()
    {
    }
}
