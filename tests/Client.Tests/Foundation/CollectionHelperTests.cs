/*
 * Pins the results of CollectionHelper's sorting, searching, projecting and removing on small
 * arrays and lists. The tests share no state; each builds its own input and compares the whole
 * result, so order counts as well as content. Null and empty inputs have their own test, because
 * the helpers do not all treat them alike.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public sealed class CollectionHelperTests
{
    [Fact]
    public void ShellSortOrdersByTheBeforeTest()
    {
        int[] up = [3, 1, 2];
        int[] down = [3, 1, 2];
        CollectionHelper.ArraySort(up, (x, y) => x < y);
        CollectionHelper.ArraySort(down, (x, y) => x > y);
        Assert.Equal([1, 2, 3], up);
        Assert.Equal([3, 2, 1], down);

        // The fixed seed makes every run sort the same numbers. Drawing 1001 items from only 100
        // values guarantees duplicates, so the sort must also cope with equal items, for which the
        // before test is false both ways.
        var random = new Random(7);
        var many = Enumerable.Range(0, 1001).Select(_ => random.Next(100)).ToArray();
        var expected = many.Order().ToArray();
        CollectionHelper.ArraySort(many, (x, y) => x < y);
        Assert.Equal(expected, many);

        var list = new List<int> { 5, 4, 9, 1 };
        CollectionHelper.SortList(list, (x, y) => x < y);
        Assert.Equal([1, 4, 5, 9], list);

        // One item needs no comparison, so a sort that calls the test here fails with the thrown
        // exception.
        int[] single = [1];
        CollectionHelper.ArraySort(single, (_, _) => throw new InvalidOperationException("never compared"));
    }

    [Fact]
    public void FiltersAndProjectionsKeepOrder()
    {
        int[] items = [4, 7, 1, 8];
        Assert.Equal(7, CollectionHelper.Find(items, x => x > 4));
        // With no match the result is the element type's default, 0 for int, so a caller can't
        // tell it from a found 0.
        Assert.Equal(0, CollectionHelper.Find(items, x => x > 100));
        Assert.Equal([7, 8], CollectionHelper.FindAll(items, x => x > 4));
        Assert.Equal(["4", "7", "1", "8"], CollectionHelper.SelectAll(items, x => x.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The predicate gets the item and its index: indexes 0 and 2 are even and hold 4 and 1.
        Assert.Equal([4, 1], CollectionHelper.WhereArray(items, (_, i) => i % 2 == 0));
        Assert.Equal([7, 8], CollectionHelper.WhereList([.. items], (x, i) => i > 0 && x > 4));
        Assert.Equal([4, 7, 1, 8], CollectionHelper.ArrayToList(items));
        Assert.Equal(8f, CollectionHelper.Max([.. items], x => x));
        Assert.Equal(1f, CollectionHelper.Min([.. items], x => x));
    }

    [Fact]
    public void NoneAndEmptyInputs()
    {
        // These three pass null through as null, while Find, FindAll, SelectAll and ArraySort
        // throw on it.
        Assert.Null(CollectionHelper.ArrayToList<int>(null));
        Assert.Null(CollectionHelper.WhereArray<int>(null, (_, _) => true));
        Assert.Null(CollectionHelper.WhereList<int>(null, (_, _) => true));
        Assert.Throws<ArgumentNullException>(() => CollectionHelper.Find<int>(null!, _ => true));
        Assert.Throws<ArgumentNullException>(() => CollectionHelper.FindAll<int>(null!, _ => true));
        Assert.Throws<ArgumentNullException>(() => CollectionHelper.SelectAll<int, int>(null!, x => x));
        Assert.Throws<ArgumentNullException>(() => CollectionHelper.ArraySort<int>(null!, (_, _) => true));
        Assert.Throws<InvalidOperationException>(() => CollectionHelper.Max(new List<int>(), x => x));
        Assert.Throws<InvalidOperationException>(() => CollectionHelper.Min(new List<int>(), x => x));
    }

    [Fact]
    public void RemoveOfPlainObjectsUsesTheListsOwnRemoval()
    {
        var list = new List<string?> { "a", null, "b", "a" };
        Assert.True(CollectionHelper.Remove(list, "a"));
        // The list still holds a null here, yet removing null reports false and leaves it in
        // place, as the final comparison shows. Only the first "a" has gone.
        Assert.False(CollectionHelper.Remove(list, null));
        Assert.False(CollectionHelper.Remove(list, "z"));
        Assert.Equal([null, "b", "a"], list);
    }
}
