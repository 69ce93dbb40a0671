/*
 * Checks that messages defined in a script survive serialization and that serializing them does
 * not keep the script's load context in memory. The first test does its script work in a separate
 * method that hands back only strings and a weak reference, then forces collections until that
 * reference dies. The second checks how the item type of a list member is found. Reflection stands
 * in for compile-time types throughout, since the classes exist only in the loaded script.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Client.Launch;
using Client.Tests.ScriptHost;
using ProtoBuf.Meta;

namespace Client.Tests.Launch.Network;

public sealed class ScriptTypeModelTests
{
    [Fact]
    public void ScriptMessagesRoundTripAndTheDroppedDomainIsCollected()
    {
        // The second cycle shows that a script can be loaded and serialized again after an earlier
        // one was dropped.
        for (var cycle = 0; cycle < 2; cycle++)
        {
            var context = LoadSerializeAndDrop(out var written, out var read);

            Assert.Equal("77,1x10,2x20,3x30", written);
            Assert.Equal(written, read);
            // Unloading finishes only when nothing refers to the context, which may take several
            // collections and finalizer runs, so up to ten rounds are allowed.
            for (var round = 0; round < 10 && context.IsAlive; round++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }

            Assert.False(context.IsAlive, $"the script context is still alive after cycle {cycle}");
        }
    }

    [Fact]
    public void ListMembersOfScriptClassesNameTheirScriptItemType()
    {
        var domain = ScriptSample.Load();
        try
        {
            var items = domain.GetType("BagInfo")!.GetProperty("items")!;

            Assert.Same(domain.GetType("BagItem"), ProtobufCompatibility.GetListItemType(items.PropertyType, items));
            Assert.Equal(typeof(int), ProtobufCompatibility.GetListItemType(typeof(List<int>), null));
            // An array names its own item type, so the unrelated Length property passed with it
            // must not change the answer.
            Assert.Equal(typeof(string), ProtobufCompatibility.GetListItemType(typeof(string[]), typeof(string).GetProperty("Length")));
        }
        finally
        {
            ScriptSample.Drop();
        }
    }

    /// <summary>
    /// Kept out of line so that its locals, which hold script types and objects, are gone when the
    /// caller collects. Inlined, they could keep the context alive and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadSerializeAndDrop(out string written, out string read)
    {
        var domain = ScriptSample.Load();
        var context = domain.WeakContext()!;
        var bagType = domain.GetType("BagInfo")!;
        var itemType = domain.GetType("BagItem")!;
        var bag = Activator.CreateInstance(bagType)!;
        bagType.GetProperty("roleId")!.SetValue(bag, 77L);
        var items = (IList)bagType.GetProperty("items")!.GetValue(bag)!;
        for (var i = 1; i <= 3; i++)
        {
            var item = Activator.CreateInstance(itemType)!;
            itemType.GetProperty("id")!.SetValue(item, i);
            itemType.GetProperty("count")!.SetValue(item, i * 10);
            items.Add(item);
        }

        var model = ScriptTypeModels.For(domain);
        Assert.Same(model, ScriptTypeModels.Current);
        var back = model.Deserialize(model.ToBytes(bag), bagType);
        written = Describe(bag);
        read = Describe(back);
        foreach (MetaType known in RuntimeTypeModel.Default.GetTypes())
        {
            // The default model is static, so a script type registered there would hold the
            // script's assembly after the drop.
            Assert.NotSame(domain.HotAssembly, known.Type.Assembly);
        }

        ScriptSample.Drop();
        return context;
    }

    /// <summary>
    /// Flattens a bag to its role id and then id x count for each item, such as 77,1x10. The text
    /// refers to no script object, so it may outlive the drop.
    /// </summary>
    private static string Describe(object bag)
    {
        var type = bag.GetType();
        var parts = new List<string> { type.GetProperty("roleId")!.GetValue(bag)!.ToString()! };
        foreach (var item in (IEnumerable)type.GetProperty("items")!.GetValue(bag)!)
        {
            parts.Add($"{item.GetType().GetProperty("id")!.GetValue(item)}x{item.GetType().GetProperty("count")!.GetValue(item)}");
        }

        return string.Join(",", parts);
    }
}
