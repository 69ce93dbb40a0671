using System.Collections;
using Client.Foundation;

namespace Client.Battle.Model;

/// <summary>
/// Typed reads and writes of a script record's members by name. A value of another type than the caller expects
/// fails with a cast error naming the member, so a bad record stops its set-up with a clear reason.
/// </summary>
internal static class ScriptRecord
{
    public static object? Get(object record, string name) =>
        ScriptRuntimeManager.Invoke(record, [new(name, InvokeType.Property)]);

    public static object? GetField(object record, string name) =>
        ScriptRuntimeManager.Invoke(record, [new(name, InvokeType.Field)]);

    public static void Set(object record, string name, object? value) =>
        ScriptRuntimeManager.Invoke(record, [new(name, InvokeType.Property, [value])]);

    public static int Int(object record, string name) => Get(record, name) is int value ? value : throw Wrong(record, name, "an int");

    public static int FieldInt(object record, string name) => GetField(record, name) is int value ? value : throw WrongField(record, name, "an int");

    public static double Double(object record, string name) => Get(record, name) is double value ? value : throw Wrong(record, name, "a double");

    public static IList List(object record, string name) => Get(record, name) as IList ?? throw Wrong(record, name, "a list");

    public static object Object(object record, string name) => Get(record, name) ?? throw Wrong(record, name, "an object");

    private static InvalidCastException Wrong(object record, string name, string expected) =>
        new($"The script record {record.GetType().Name}'s \"{name}\" is {Describe(Get(record, name))}, not {expected}.");

    private static InvalidCastException WrongField(object record, string name, string expected) =>
        new($"The script record {record.GetType().Name}'s \"{name}\" is {Describe(GetField(record, name))}, not {expected}.");

    private static string Describe(object? value) => value == null ? "none" : value.GetType().Name;
}
