/*
 * Checks which engine and library methods RedirectionRules.Register redirects, and to which
 * handler. Register fills a RedirectionMap and returns the registrations the map accepted, each
 * with its group, target and handler. The tests count them by group, look up single overloads by
 * their exact form, and show that a method already taken in the map is left out. Overloads that
 * must stay plain calls are listed as well, since redirecting too much would be as wrong as
 * redirecting too little.
 */
using System.Collections;
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Engine.Resources;
using Engine.Storage;
using Engine.Transforms;

namespace Client.Tests.ScriptHost.Redirections;

public sealed class RedirectionRulesTests
{
    /// <summary>
    /// Built once and shared by the tests, which only read it; the map it was registered into is
    /// not needed again.
    /// </summary>
    private static readonly List<RedirectionRules.Registration> Registered = RedirectionRules.Register(new RedirectionMap());

    [Fact]
    public void ElevenGroupsGiveOneHundredTwelveRegistrationsInOrder()
    {
        var perGroup = Enumerable.Range(1, 11).Select(g => Registered.Count(r => r.Group == g)).ToArray();
        // The position is the group number less one, and the eleven counts add up to the 112
        // below. A new registration changes its group's entry and that total.
        Assert.Equal([12, 30, 28, 8, 8, 4, 6, 4, 5, 6, 1], perGroup);
        Assert.Equal(112, Registered.Count);
        // Order sorts by group, so equality means the registrations already come in ascending
        // groups.
        Assert.Equal(Registered.Select(r => r.Group).Order(), Registered.Select(r => r.Group));
        // Two registrations with the same key would leave fewer than 112 distinct ones.
        Assert.Equal(112, Registered.Select(r => RedirectionMap.KeyOf(r.Target)).Distinct().Count());
    }

    /// <summary>
    /// A parameter that is the method's own type parameter is written "!!0", and a generic type
    /// appears without its arguments, as in "System.Collections.Generic.List`1"; this is shorter
    /// than what RedirectionMap.KeyOf gives. The rows with null mostly sit beside a redirected
    /// neighbour: StopRoutine with a string stays plain while the IEnumerator and Routine forms
    /// have handlers.
    /// </summary>
    public static TheoryData<Type, string, int, string, string?> Forms => new()
    {
        // type, method, generic arity, parameter types, handler (null: stays a plain call)
        { typeof(Component), "StopRoutine", 0, "System.String", null },
        { typeof(Component), "StopRoutine", 0, "System.Collections.IEnumerator", "StopRoutineMethod_1" },
        { typeof(Component), "StopRoutine", 0, "Engine.Routines.Routine", "StopRoutineMethod_2" },
        { typeof(Component), "IsInvoking", 0, "", "IsInvoking" },
        { typeof(Component), "IsInvoking", 0, "System.String", "IsInvokingName" },
        { typeof(SceneObject), "GetComponent", 1, "", "GetComponent_Generic" },
        { typeof(SceneObject), "GetComponent", 0, "System.String", "GetComponent_TypeName" },
        { typeof(SceneObject), "GetComponentsInChildren", 1, "System.Boolean", "GetComponentsInChildren_GenericFlag" },
        { typeof(SceneObject), "GetComponentsInChildren", 1, "System.Collections.Generic.List`1", "GetComponentsInChildren_GResult" },
        { typeof(SceneObject), "GetComponentsInParent", 1, "System.Boolean,System.Collections.Generic.List`1", "GetComponentsInParent_GAResult" },
        { typeof(SceneObject), "GetComponentInParent", 1, "System.Boolean", null },
        { typeof(SceneObject), "SendMessage", 0, "System.String,Engine.Core.SendMessageOptions", "SceneObject_SendMessage_String_Options" },
        { typeof(SceneObject), "SendMessage", 0, "System.String,System.Object", "SceneObject_SendMessage_String_Value" },
        { typeof(Component), "GetComponent", 1, "", "Component_GetComponent_Generic" },
        { typeof(Component), "SendMessage", 0, "System.String,System.Object,Engine.Core.SendMessageOptions", "Component_SendMessage_String_Value_Options" },
        { typeof(EngineObject), "FindObjectsOfType", 0, "System.Type", null },
        { typeof(EngineObject), "FindObjectsOfTypeAll", 0, "System.Type", "FindAllOfType_Type" },
        { typeof(EngineObject), "Instantiate", 1, "!!0", null },
        { typeof(EngineObject), "DestroyImmediate", 0, "Engine.Core.EngineObject,System.Boolean", "DestroyNow_2" },
        { typeof(Resources), "FindObjectsOfTypeAll", 0, "System.Type", "FindAllOfType_Type" },
        { typeof(Resources), "Load", 0, "System.String", null },
        { typeof(Resources), "LoadAll", 0, "System.String", null },
        { typeof(Resources), "LoadAsync", 0, "System.String", null },
        { typeof(Resources), "LoadAsync", 1, "System.String", "BuiltinAssets_LoadAsyncGeneric" },
        { typeof(ObjectJson), "FromJsonOverwrite", 0, "System.String,System.Object", null },
        { typeof(ObjectJson), "ToJson", 0, "System.Object", "BuiltinJson_ToJson" },
        { typeof(HotResources), "Load", 0, "System.String", null },
        { typeof(HotResources), "LoadAsync", 0, "System.String,System.Action`1", null },
        { typeof(HotResources), "LoadAsync", 1, "System.String,System.Action`1", "HotResources_LoadAsyncGeneric" },
        { typeof(TransformHelper), "FindChild", 0, "Engine.Transforms.Transform,System.String", null },
        { typeof(TransformHelper), "FindChild", 1, "Engine.Core.SceneObject,System.String", "TransformHelperFindChild_1" },
        { typeof(ProtoBuf.Serializer), "Serialize", 1, "System.IO.Stream,!!0", "Serialize_Generic" },
        { typeof(ProtoBuf.Serializer), "SerializeWithLengthPrefix", 1, "System.IO.Stream,!!0,ProtoBuf.PrefixStyle", null },
        { typeof(ProtoBuf.Serializer.NonGeneric), "Serialize", 0, "System.IO.Stream,System.Object", "Serialize" },
        { typeof(ArrayList), "LastIndexOf", 0, "System.Object,System.Int32,System.Int32", "UntypedList_LastIndexOf_3" },
        { typeof(ArrayList), "Contains", 0, "System.Object", null },
        { typeof(Enum), "IsDefined", 0, "System.Type,System.Object", "IsDefined" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void AFormIsMatchedByNameArityCountAndType(Type type, string name, int arity, string parameters, string? handler)
    {
        // Builds the same text for each public method of that name and arity. A non-generic method
        // counts as arity 0, and one without parameters gives the empty string. The test for a
        // generic parameter comes first because such a type has no FullName.
        var candidates = type.GetMethods().Where(m => m.Name == name && (m.IsGenericMethod ? m.GetGenericArguments().Length : 0) == arity
            && string.Join(",", m.GetParameters().Select(p => p.ParameterType.IsGenericParameter ? "!!0" : p.ParameterType.IsGenericType ? p.ParameterType.GetGenericTypeDefinition().FullName : p.ParameterType.FullName)) == parameters).ToList();
        // The form must exist exactly once. Otherwise a misspelt row with a null handler would
        // pass just because nothing matched it.
        var method = Assert.Single(candidates);
        // No registration gives null, the expected value for a plain call; two for the same method
        // would make SingleOrDefault throw.
        var found = Registered.Where(r => r.Target == method).Select(r => r.Handler.Name).SingleOrDefault();
        Assert.Equal(handler, found);
    }

    [Fact]
    public void TheFirstRegistrationWinsOverALaterOneForTheSameMethod()
    {
        var map = new RedirectionMap();
        var target = typeof(SceneObject).GetMethod(nameof(SceneObject.GetComponent), [typeof(Type)])!;
        var other = typeof(RedirectionRulesTests).GetMethod(nameof(Other), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // Has to come before Register, so that the rules find GetComponent(Type) already taken.
        Assert.True(map.Register(target, other));
        var registered = RedirectionRules.Register(map);
        // One fewer than the full 112: the registration that was turned down is missing from the
        // returned list, and the earlier handler stays in the map.
        Assert.Equal(111, registered.Count);
        Assert.Same(other, map.GetHandler(target));
    }

    /// <summary>
    /// Serves only as a handler that can be told apart from the real one; the test compares its
    /// MethodInfo and does not call it.
    /// </summary>
    private static Component? Other(SceneObject go, Type type) => null;
}
