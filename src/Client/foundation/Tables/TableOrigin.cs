using System.Runtime.CompilerServices;

namespace Client.Foundation;

/// <summary>
/// Remembers which resource a list of rows or lines came from, so a pool that fails while filling can name the
/// table in its error line without a change to the <c>AddData</c> signatures the script calls.
/// </summary>
internal static class TableOrigin
{
    private static readonly ConditionalWeakTable<object, string> Paths = new();

    internal static void Remember(object data, string path) => Paths.AddOrUpdate(data, path);

    internal static string NameOf(object data, string fallback) =>
        Paths.TryGetValue(data, out var path) ? path : fallback;
}
