namespace Engine.Core;

/// <summary>Reused scratch lists for walks that may run user code (which may change the walked collection).</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> Free = new();

    public static List<T> Rent() => Free.Count > 0 ? Free.Pop() : new List<T>();

    public static void Return(List<T> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
