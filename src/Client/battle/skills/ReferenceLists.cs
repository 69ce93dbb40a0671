namespace Client.Battle.Skills;

/// <summary>
/// Finding and removing an item of a list by reference. A list's own search makes the element type's default
/// comparer at its first use, which for a unit type came in the middle of a fight.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOf<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Removes the first occurrence; whether there was one.</summary>
    public static bool Remove<T>(List<T> list, T item)
        where T : class
    {
        var i = IndexOf(list, item);
        if (i < 0)
        {
            return false;
        }

        list.RemoveAt(i);
        return true;
    }
}
