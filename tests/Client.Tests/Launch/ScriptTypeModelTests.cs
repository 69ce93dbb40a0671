/*
 * Loads the hotfix assembly into collectible load contexts and reaches its types only by
 * reflection. One test fills a bag, sends it through ScriptTypeModel and back, releases what the
 * serializer holds, unloads the context and then collects until the context is gone. The other
 * checks which item type ProtobufCompatibility reports for list members.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Client.Launch;
using ProtoBuf.Meta;

namespace Client.Tests.Launch;

public sealed class ScriptTypeModelTests
{
    /// <summary>
    /// The path comes from this test assembly's metadata; Single throws if the HotFixAssembly key
    /// is missing or appears twice.
    /// </summary>
    private static string HotFixPath => typeof(ScriptTypeModelTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "HotFixAssembly").Value!;

    [Fact]
    public void ScriptMessagesRoundTripAndTheDomainStillUnloads()
    {
        var context = LoadSerializeAndUnload(out var written, out var read);

        Assert.Equal(written, read);
        // Unload only starts the unloading. The context dies once nothing refers to it, which can
        // take several collections and finalizer passes, so this tries up to ten times and stops
        // early on success.
        for (var round = 0; round < 10 && context.IsAlive; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(context.IsAlive, "the script context is still alive");
    }

    [Fact]
    public void ListMembersOfScriptClassesNameTheirScriptItemType()
    {
        var context = new AssemblyLoadContext("script", isCollectible: true);
        try
        {
            var assembly = context.LoadFromStream(new MemoryStream(File.ReadAllBytes(HotFixPath)));
            var bag = assembly.GetType("BagInfo", true)!;
            var items = bag.GetProperty("items")!;

            Assert.Same(assembly.GetType("BagItem"), ProtobufCompatibility.GetListItemType(items.PropertyType, items));
            Assert.Equal(typeof(int), ProtobufCompatibility.GetListItemType(typeof(List<int>), null));
            // The element type of an array wins over the member passed along: Length is an int,
            // yet the answer is string.
            Assert.Equal(typeof(string), ProtobufCompatibility.GetListItemType(typeof(string[]), typeof(string).GetProperty("Length")));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// Must stay a separate frame. Inlined, its locals could keep the context, types and instances
    /// reachable while the caller collects. Only two strings and a weak reference leave it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadSerializeAndUnload(out string written, out string read)
    {
        var context = new AssemblyLoadContext("script", isCollectible: true);
        var assembly = context.LoadFromStream(new MemoryStream(File.ReadAllBytes(HotFixPath)));
        var bagType = assembly.GetType("BagInfo", true)!;
        var itemType = assembly.GetType("BagItem", true)!;
        var bag = Activator.CreateInstance(bagType)!;
        bagType.GetProperty("roleId")!.SetValue(bag, 77L);
        var items = (System.Collections.IList)bagType.GetProperty("items")!.GetValue(bag)!;
        for (var i = 1; i <= 3; i++)
        {
            var item = Activator.CreateInstance(itemType)!;
            itemType.GetProperty("id")!.SetValue(item, i);
            itemType.GetProperty("count")!.SetValue(item, i * 10);
            items.Add(item);
        }

        var model = new ScriptTypeModel("script domain");
        var bytes = model.ToBytes(bag);
        var back = model.Deserialize(bytes, bagType);
        written = Describe(bag);
        read = Describe(back);
        foreach (MetaType known in RuntimeTypeModel.Default.GetTypes())
        {
            Assert.False(known.Type.IsCollectible, "script types stay out of the global model");
        }

        // Runs before Unload and after the round trip, so a positive result shows that the model
        // had registered script types to let go.
        Assert.True(ScriptTypeModel.ReleaseCollectible() > 0);
        context.Unload();
        return new WeakReference(context);
    }

    /// <summary>
    /// Turns a bag into comparable text without a compile-time type; the bag filled above gives
    /// "77,1x10,2x20,3x30".
    /// </summary>
    private static string Describe(object bag)
    {
        var type = bag.GetType();
        var parts = new List<string> { type.GetProperty("roleId")!.GetValue(bag)!.ToString()! };
        foreach (var item in (System.Collections.IEnumerable)type.GetProperty("items")!.GetValue(bag)!)
        {
            parts.Add($"{item.GetType().GetProperty("id")!.GetValue(item)}x{item.GetType().GetProperty("count")!.GetValue(item)}");
        }

        return string.Join(",", parts);
    }
}
