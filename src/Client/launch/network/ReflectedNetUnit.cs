/*
 * Resolves a script object's event method and type field by name in the constructor, then serves
 * calls from what it stored. The constructor prefers a field over a property for "netType", and a
 * delegate over reflective invocation for "AddEvent". Nothing is reassigned after construction, so
 * later calls share only the unit object itself.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Client.Launch;

/// <summary>A network unit bound by name through reflection; members are looked up once, when bound.</summary>
/// <remarks>A missing member is not an error when binding: it fails each use, as a by-name call would.</remarks>
public sealed class ReflectedNetUnit : INetUnit
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly object unit;
    private readonly FieldInfo? netTypeField;
    private readonly PropertyInfo? netTypeProperty;
    private readonly Action<int, object?>? addEvent;
    private readonly MethodInfo? addEventMethod;

    public ReflectedNetUnit(object netUnit)
    {
        unit = netUnit;
        var type = netUnit.GetType();
        netTypeField = FindField(type, "netType");
        netTypeProperty = netTypeField is null ? type.GetProperty("netType", Members) : null;
        addEventMethod = FindAddEvent(type);
        // Action returns nothing, so only a void method can become this delegate; one returning,
        // say, bool stays on the slower Invoke path and its result is discarded.
        if (addEventMethod is { ReturnType: var returned } && returned == typeof(void))
        {
            addEvent = addEventMethod.CreateDelegate<Action<int, object?>>(netUnit);
        }
    }

    public object? ReadNetType()
    {
        if (netTypeField is not null)
        {
            return netTypeField.GetValue(unit);
        }

        if (netTypeProperty is not null)
        {
            return netTypeProperty.GetValue(unit);
        }

        throw new MissingFieldException(unit.GetType().FullName, "netType");
    }

    public void AddEvent(int eventId, object? data)
    {
        if (addEvent is not null)
        {
            addEvent(eventId, data);
            return;
        }

        if (addEventMethod is null)
        {
            throw new MissingMethodException(unit.GetType().FullName, "AddEvent");
        }

        try
        {
            addEventMethod.Invoke(unit, [eventId, data]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps what the method throws; rethrowing the inner exception with its stack
            // trace makes both paths fail alike for the caller.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Reflection on a derived type omits private fields of its base classes, so each level
            // is asked for its own; the most derived match wins.
            var field = t.GetField(name, Members | BindingFlags.DeclaredOnly);
            if (field is not null)
            {
                return field;
            }
        }

        return null;
    }

    // Picked by parameter type names, as the script host picks an overload.
    private static MethodInfo? FindAddEvent(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Members | BindingFlags.DeclaredOnly))
            {
                if (method.Name != "AddEvent" || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                // Both names must match exactly: (int, string) or (ref int, object) is passed
                // over, and the search goes on into the base types.
                if (parameters.Length == 2 && parameters[0].ParameterType.FullName == "System.Int32" && parameters[1].ParameterType.FullName == "System.Object")
                {
                    return method;
                }
            }
        }

        return null;
    }
}
