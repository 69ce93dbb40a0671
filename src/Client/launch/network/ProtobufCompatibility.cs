using System.Reflection;
using Client.ScriptHost;

namespace Client.Launch;

/// <summary>Hooks that let the Protocol Buffers serializer handle message classes defined in the script.</summary>
/// <remarks>Script classes are ordinary loaded types here, so most of the work falls to the serializer itself: the hooks
/// unwrap a script object's engine-side peer and name the item type of a script class's list members.</remarks>
public static class ProtobufCompatibility
{
    /// <summary>The run-time type of obj, or of the script object when obj is the peer of one.</summary>
    public static Type GetType(object obj) => (ScriptValues.Unwrap(obj) ?? obj).GetType();

    /// <summary>The item type of a list member of a script class (its one type argument, or its element type);
    /// for any other member, or none, the serializer's own rule for listType.</summary>
    public static Type? GetListItemType(Type listType, MemberInfo? member)
    {
        var declared = member switch
        {
            PropertyInfo property when IsScriptType(property.DeclaringType) => property.PropertyType,
            FieldInfo field when IsScriptType(field.DeclaringType) => field.FieldType,
            _ => null,
        };
        if (declared is not null)
        {
            if (declared.IsArray)
            {
                return declared.GetElementType();
            }

            if (declared.IsGenericType && declared.GetGenericArguments() is [var item])
            {
                return item;
            }
        }

        return DefaultItemType(listType);
    }

    /// <summary>The object the serializer reads into a list: the script object itself.</summary>
    public static object ConvertCLRInstance(object item) => ScriptValues.Unwrap(item) ?? item;

    /// <summary>A type of the script domain: its assembly lives in a collectible load context.</summary>
    public static bool IsScriptType(Type? type) => type is not null && type.IsCollectible;

    private static Type? DefaultItemType(Type listType)
    {
        if (listType.IsArray)
        {
            return listType.GetElementType();
        }

        foreach (var candidate in listType.GetInterfaces().Prepend(listType))
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            {
                return candidate.GetGenericArguments()[0];
            }
        }

        return null;
    }
}
