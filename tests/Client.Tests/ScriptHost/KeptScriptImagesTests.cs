/*
 * Checks that a script image rewritten at one start is kept in a folder and run by a later start
 * in place of the downloaded bytes. The tests go through the static ScriptRuntimeManager by way of
 * Load, and also drive a KeptScriptImages store on the same folder to plant, damage or look up
 * entries. WithFailMessage plants a telltale string in the image, and FailMessage reads it back
 * from the loaded script, which shows whose image runs.
 */
using System.Reflection;
using Client.Foundation;
using Client.ScriptHost;
using Mono.Cecil.Cil;

namespace Client.Tests.ScriptHost;

public sealed class KeptScriptImagesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kept-images-").FullName;

    /// <summary>
    /// xUnit builds a new instance for every test and theory row, so each case has its own folder
    /// and ends here.
    /// </summary>
    public void Dispose()
    {
        ScriptSample.Drop();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void ALaterStartLoadsTheKeptImageAndTheFolderHoldsOneEntry()
    {
        var dll = ScriptSample.Dll();
        Load(dll);
        // Read before the second Load, which replaces the static domain these figures come from.
        var sites = ScriptRuntimeManager.appdomain!.RewrittenSites;
        var redirections = ScriptRuntimeManager.appdomain.Redirections.Count;
        Assert.True(sites > 0);
        var entry = Assert.Single(Directory.GetFiles(folder));

        // The entry stands in for the checks and the rewrite: an entry kept for these bytes with a changed image is
        // what the next start runs.
        new KeptScriptImages(folder, typeof(ScriptRuntimeManager).Assembly).Keep(dll, WithFailMessage(dll, "kept failure"), sites, []);
        // Still the same path: the entry's name follows the downloaded bytes, not the image kept
        // for them, so this Keep replaced the first entry.
        Assert.Equal(entry, Assert.Single(Directory.GetFiles(folder)));
        var domain = Load(dll);

        Assert.Equal(sites, domain.RewrittenSites);

        // The redirections wait for a first read on such a start, and then hold the same registrations.
        Assert.Equal(redirections, domain.Redirections.Count);
        Assert.Equal("kept failure", FailMessage(domain));
        // Same type object, not just the same name: the kept image binds to the host's own class.
        Assert.Same(typeof(Client.Battle.Model.PropertyMgr), domain.GetType("HotProps")!.BaseType);
    }

    /// <summary>
    /// The last name has no case of its own in the switch, so a name added here without one would
    /// run as "another script's entry".
    /// </summary>
    public static TheoryData<string> Damage() => ["flipped byte", "truncated", "empty", "another script's entry"];

    // Whatever happened to the entry, the start checks and rewrites the downloaded bytes again and keeps a sound entry.
    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedEntryIsDroppedAndRebuilt(string damage)
    {
        var dll = ScriptSample.Dll();
        var store = new KeptScriptImages(folder, typeof(ScriptRuntimeManager).Assembly);
        store.Keep(dll, WithFailMessage(dll, "kept failure"), 1, []);
        var entry = Assert.Single(Directory.GetFiles(folder));
        var bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            case "flipped byte":
                bytes[bytes.Length / 2] ^= 1;
                File.WriteAllBytes(entry, bytes);
                break;
            case "truncated":
                File.WriteAllBytes(entry, bytes[..(bytes.Length - 10)]);
                break;
            case "empty":
                File.WriteAllBytes(entry, []);
                break;
            default:
                // A well-formed entry of other bytes is put under this script's name. The old
                // entry goes first, since Assert.Single must find just one file and File.Move does
                // not overwrite.
                var other = Changed(dll);
                File.Delete(entry);
                store.Keep(other, WithFailMessage(other, "other failure"), 1, []);
                File.Move(Assert.Single(Directory.GetFiles(folder)), entry);
                break;
        }

        // TryTake itself deletes the bad entry, so the folder is checked before Load puts a new
        // one there.
        Assert.Null(store.TryTake(dll));
        Assert.Empty(Directory.GetFiles(folder));

        var domain = Load(dll);
        Assert.Equal(ScriptRuntimeManager.appdomain, domain);
        Assert.NotEqual("kept failure", FailMessage(domain));
        Assert.NotNull(store.TryTake(dll));
    }

    [Fact]
    public void ARefusedScriptIsNeverKeptAndIsRefusedOnEveryStart()
    {
        var refused = ScriptSample.Cut("HotFix_RefusedApi", "Refused.ProcessStart");
        // The second round would show a refused script that the first had kept.
        for (var start = 0; start < 2; start++)
        {
            Assert.Throws<ScriptRefusedException>(() => Load(refused));
            Assert.Null(ScriptRuntimeManager.appdomain!.HotAssembly);
            Assert.Empty(Directory.GetFiles(folder));
        }
    }

    [Fact]
    public void ANewScriptVersionReplacesTheOldEntryAndLeftoverTemporaries()
    {
        var dll = ScriptSample.Dll();
        Load(dll);
        var old = Assert.Single(Directory.GetFiles(folder));
        File.WriteAllBytes(Path.Combine(folder, ".killed.image.123.tmp"), [1, 2, 3]);

        var update = Changed(dll);
        var store = new KeptScriptImages(folder, typeof(ScriptRuntimeManager).Assembly);
        Assert.Null(store.TryTake(update));
        Load(update);

        // Single also proves the temporary gone, as GetFiles would list it too.
        var kept = Assert.Single(Directory.GetFiles(folder));
        Assert.NotEqual(old, kept);
        Assert.NotNull(store.TryTake(update));
        Assert.Null(store.TryTake(dll));
    }

    /// <summary>
    /// Clearing the static first means the domain returned was set by this call. When the script is
    /// refused the exception passes through, and callers read the static themselves.
    /// </summary>
    private ScriptDomain Load(byte[] dll)
    {
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(dll, null, folder);
        return ScriptRuntimeManager.appdomain!;
    }

    private static string FailMessage(ScriptDomain domain)
    {
        // DoNotWrapExceptions lets the script's exception through bare; Assert.Throws wants the
        // exact type and would reject a TargetInvocationException.
        var fail = domain.GetType("ChainProbe")!.GetMethod("Fail")!;
        return Assert.Throws<InvalidOperationException>(() => fail.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null)).Message;
    }

    /// <summary>
    /// Swaps the one string that ChainProbe.Fail loads; Single throws if the method ever loads a
    /// second. No call site is rewritten, so the image is marked by hand before ForLoading writes
    /// it out.
    /// </summary>
    private static byte[] WithFailMessage(byte[] dll, string message)
    {
        using var image = ScriptImage.Read(dll, null);
        var fail = image.Module.GetType("ChainProbe").Methods.Single(m => m.Name == "Fail");
        fail.Body.Instructions.Single(i => i.OpCode == OpCodes.Ldstr).Operand = message;
        image.MarkRewritten();
        using var written = image.ForLoading().Assembly;
        return written.ToArray();
    }

    // The same script with one string changed: another version, with another digest.
    private static byte[] Changed(byte[] dll) => WithFailMessage(dll, "updated failure");
}
