namespace Client.Foundation;

/// <summary>Filters, projections, sorting and identity-aware removal over arrays and lists.</summary>
public static class CollectionHelper
{
    /// <summary>The first item the predicate holds for, else the default.</summary>
    public static T? Find<T>(T[] array, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(array);
        foreach (var item in array)
        {
            if (predicate(item))
            {
                return item;
            }
        }

        return default;
    }

    /// <summary>A new array of the items the predicate holds for, in order.</summary>
    public static T[] FindAll<T>(T[] array, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(array);
        var found = new List<T>();
        foreach (var item in array)
        {
            if (predicate(item))
            {
                found.Add(item);
            }
        }

        return [.. found];
    }

    /// <summary>A new array of the selector's results, one per item, in order.</summary>
    public static TResult[] SelectAll<T, TResult>(T[] array, Func<T, TResult> selector)
    {
        ArgumentNullException.ThrowIfNull(array);
        var result = new TResult[array.Length];
        for (var i = 0; i < array.Length; i++)
        {
            result[i] = selector(array[i]);
        }

        return result;
    }

    /// <summary>A new list with the items in order; none for none.</summary>
    public static List<T>? ArrayToList<T>(T[]? arr) => arr is null ? null : [.. arr];

    /// <summary>A new list of the items the predicate (item, index) holds for; none for none.</summary>
    public static List<T>? WhereArray<T>(T[]? array, Func<T, int, bool> predicate)
    {
        if (array is null)
        {
            return null;
        }

        var found = new List<T>();
        for (var i = 0; i < array.Length; i++)
        {
            if (predicate(array[i], i))
            {
                found.Add(array[i]);
            }
        }

        return found;
    }

    /// <summary>The same as <see cref="WhereArray{T}"/> over a list.</summary>
    public static List<T>? WhereList<T>(List<T>? list, Func<T, int, bool> predicate)
    {
        if (list is null)
        {
            return null;
        }

        var found = new List<T>();
        for (var i = 0; i < list.Count; i++)
        {
            if (predicate(list[i], i))
            {
                found.Add(list[i]);
            }
        }

        return found;
    }

    /// <summary>The largest selected value; an empty list is an error.</summary>
    public static float Max<T>(List<T> list, Func<T, float> selector) => Extreme(list, selector, true);

    /// <summary>The smallest selected value; an empty list is an error.</summary>
    public static float Min<T>(List<T> list, Func<T, float> selector) => Extreme(list, selector, false);

    /// <summary>
    /// Sorts in place by a Shell sort with the gaps n/2, n/4, ... 1; <paramref name="before"/>(x, y) true puts x
    /// before y. Not stable.
    /// </summary>
    public static void ArraySort<T>(T[] array, Func<T, T, bool> before)
    {
        ArgumentNullException.ThrowIfNull(array);
        var n = array.Length;
        for (var gap = n / 2; gap > 0; gap /= 2)
        {
            for (var i = gap; i < n; i++)
            {
                var x = array[i];
                var j = i;
                while (j >= gap && before(x, array[j - gap]))
                {
                    array[j] = array[j - gap];
                    j -= gap;
                }

                array[j] = x;
            }
        }
    }

    /// <summary>Sorts a list in place with <see cref="ArraySort{T}"/>.</summary>
    public static void SortList<T>(List<T> list, Func<T, T, bool> before)
    {
        ArgumentNullException.ThrowIfNull(list);
        var items = list.ToArray();
        ArraySort(items, before);
        list.Clear();
        list.AddRange(items);
    }

    /// <summary>
    /// Removes one element. Script objects match by identity: an adaptor that stands for a script object matches
    /// that script object and every adaptor standing for it, and the other way round. Other elements use the
    /// list's own removal.
    /// </summary>
    public static bool Remove<T>(List<T> list, T element)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (element is null)
        {
            return false;
        }

        object? target;
        if (ScriptIdentity.IsAdaptor(element))
        {
            target = ScriptIdentity.InstanceOf(element);
            if (target is null)
            {
                return false;
            }
        }
        else if (ScriptIdentity.IsScriptObject(element))
        {
            target = element;
        }
        else
        {
            return list.Remove(element);
        }

        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item is null)
            {
                continue;
            }

            if (ReferenceEquals(item, target) || (ScriptIdentity.IsAdaptor(item) && ReferenceEquals(ScriptIdentity.InstanceOf(item), target)))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    private static float Extreme<T>(List<T> list, Func<T, float> selector, bool max)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new InvalidOperationException("The list is empty: it has no " + (max ? "largest" : "smallest") + " value.");
        }

        var best = selector(list[0]);
        for (var i = 1; i < list.Count; i++)
        {
            var value = selector(list[i]);
            if (max ? value > best : value < best)
            {
                best = value;
            }
        }

        return best;
    }
}
