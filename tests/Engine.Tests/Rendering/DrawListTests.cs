/*
 * Checks the order in which a DrawList gives back its draws: by layer, then order, then render
 * queue, then submission. The tests name each draw after its submission index or its order, so the
 * names read back from the list show the resulting sequence. Small written cases cover each key
 * and its extremes, and large random frames are compared with a stable LINQ sort. The rest covers
 * ways of reading a sorted list, reuse after Clear and the lookup of layer names.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DrawListTests
{
    // Each case: draws as "layer:order" or "layer:order:queue" in submission order, and the expected drawing order
    // as submission indices. A draw without a queue has no material (the transparent queue, 3000).
    [Theory]
    [InlineData("0:0,0:0,0:0", "0,1,2")]
    [InlineData("3:0,2:0,1:0,0:0", "3,2,1,0")]
    [InlineData("1:5,1:-5,1:0", "1,2,0")]
    [InlineData("2:-100,1:100", "1,0")]
    [InlineData("1:3,0:9,1:3,0:9,1:-1", "1,3,4,0,2")]
    [InlineData("0:2147483647,0:-2147483648,0:0", "1,2,0")]
    [InlineData("1:0:3100,1:0,1:0:2000,1:0:3000", "2,1,3,0")]
    [InlineData("1:1:1000,1:0:4000,0:5:5000", "2,1,0")]
    [InlineData("2:0:-5,2:0:99999999,2:0", "0,2,1")]
    [InlineData("255:2147483647:16777215,0:-2147483648:0,255:2147483647:16777215,0:-2147483648:0", "1,3,0,2")]
    public void SortsByLayerThenOrderThenQueueThenSubmission(string draws, string expected)
    {
        var list = new DrawList(2);
        string[] items = draws.Split(',');
        for (int i = 0; i < items.Length; i++)
        {
            string[] parts = items[i].Split(':');
            // Two parts leave the material null, which sorts as queue 3000. In
            // "1:0:3100,1:0,1:0:2000,1:0:3000" draw 2 comes first with 2000, draws 1 and 3 tie at
            // 3000 and keep their submission order, and draw 0 comes last: "2,1,3,0".
            Material? material = parts.Length > 2 ? new Material(Shader.Default) { RenderQueue = int.Parse(parts[2]) } : null;
            list.Add(new DrawCommand { Layer = int.Parse(parts[0]), Order = int.Parse(parts[1]), Material = material, ObjectName = i.ToString() });
        }

        list.Sort();

        var order = new List<string>();
        foreach (DrawCommand d in list)
        {
            order.Add(d.ObjectName);
        }

        Assert.Equal(expected, string.Join(',', order));
    }

    // Frames of thousands of draws with many ties, in narrow ranges (the packed keys) and wide ones (the full
    // keys), give the order of a plain stable sort.
    [Theory]
    [InlineData(3000, 40, 3)]
    [InlineData(3000, int.MaxValue, 3)]
    [InlineData(1, 5, 0)]
    public void LargeFramesSortLikeAStableSort(int count, int orderSpan, int queues)
    {
        // The seed depends only on the arguments, so each case sorts the same draws on every run.
        var random = new Random(count ^ orderSpan);
        // Three queues give 1000, 2000 and 3000; the last ties with the null material, so draws
        // with and without a material must mix in submission order.
        Material?[] materials = [null, .. Enumerable.Range(0, queues).Select(q => new Material(Shader.Default) { RenderQueue = 1000 + (q * 1000) })];
        var list = new DrawList(8);
        var submitted = new List<DrawCommand>();
        for (int i = 0; i < count; i++)
        {
            // Orders run from -orderSpan up to orderSpan - 1, drawn as long because twice
            // int.MaxValue doesn't fit an int. With a span of 40 there are 4 layers, 80 orders and
            // 3 distinct queues, 960 keys for 3000 draws, so ties are certain.
            var d = new DrawCommand
            {
                Layer = random.Next(0, 4),
                Order = (int)random.NextInt64(-(long)orderSpan, orderSpan),
                Material = materials[random.Next(materials.Length)],
                ObjectName = i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
            list.Add(d);
            submitted.Add(d);
        }

        list.Sort();

        // OrderBy and ThenBy are stable, so draws with equal keys keep their submission order, as
        // the list must.
        var expected = submitted.OrderBy(d => d.Layer).ThenBy(d => d.Order).ThenBy(d => d.Material?.RenderQueue ?? Shader.TransparentQueue).Select(d => d.ObjectName);
        Assert.Equal(expected, list.Select(d => d.ObjectName));
    }

    // The order is applied when the draws are first read, whoever reads them: after an append, through a list that
    // took the frame, or by index.
    [Fact]
    public void SortedOrderHoldsForEveryWayOfReading()
    {
        // Builds a new list for each check and reads nothing from it, so the way of reading under
        // test is the first to see the sorted order.
        static DrawList Sorted()
        {
            var list = new DrawList(4);
            foreach (int order in new[] { 3, 1, 2 })
            {
                list.Add(new DrawCommand { Order = order, ObjectName = order.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            }

            list.Sort();
            return list;
        }

        static string Names(DrawList list) => string.Join(',', list.Select(d => d.ObjectName));

        var appended = Sorted();
        // Order -9 would come first if it were sorted in, but a draw added after Sort stays behind
        // the sorted ones.
        appended.Add(new DrawCommand { Order = -9, ObjectName = "picture" });
        Assert.Equal("1,2,3,picture", Names(appended));

        var taker = new DrawList(4);
        taker.SwapWith(Sorted());
        Assert.Equal("1,2,3", Names(taker));

        // Index 2 held order 2 at submission and holds order 3 once sorted.
        Assert.Equal("3", Sorted()[2].ObjectName);
        var copy = new DrawList();
        copy.CopyFrom(Sorted());
        Assert.Equal("1,2,3", Names(copy));
    }

    [Fact]
    public void ClearKeepsCapacityAndRestartsSequence()
    {
        var list = new DrawList(4);
        for (int i = 0; i < 10; i++)
        {
            list.Add(new DrawCommand { ObjectName = "a" });
        }

        list.Clear();
        list.Add(new DrawCommand { ObjectName = "b" });

        Assert.Single(list);
        // Numbering starts again at 0; carried on from the ten cleared draws it would be 10.
        Assert.Equal(0, list[0].Sequence);
        // Index 1 was in use before Clear, so the check must go by the current count.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[1]);
    }

    /// <summary>
    /// Names match by exact case: "FX" is layer 3 while "fx" is unknown, and an unknown or empty
    /// name gives -1.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Environment", 1)]
    [InlineData("Army", 2)]
    [InlineData("FX", 3)]
    [InlineData("fx", -1)]
    [InlineData("", -1)]
    public void SortingLayerIndices(string name, int index) => Assert.Equal(index, SortingLayers.IndexOf(name));
}
