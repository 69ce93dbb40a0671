using Client.Foundation;
using Client.Launch;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.Tests.Launch;

/// <summary>The launch and update boxes run before the update brings the full text table: every key they ask for
/// must have a text in the built-in one, or the player reads the bare key.</summary>
public sealed class PromptTextsTests
{
    [Fact]
    public void EveryKeyTheLaunchCodeAsksForHasABuiltInText()
    {
        var keys = KeysAskedForIn(typeof(HotShowBox).Namespace!);
        Assert.Superset(new HashSet<string> { "warnText_ChannelIDError", "warnText_NetworkDiscnt", "Ok", "cannel" }, keys);

        var table = ReadBuiltInTable(LanguageMgr.BuiltInTablePath);
        Assert.All(keys, key => Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(key)), "no built-in text for " + key));

        // These two are format strings of one argument: the channel type and the download size.
        Assert.Contains("{0}", table["warnText_ChannelIDError"], StringComparison.Ordinal);
        Assert.Contains("{0}", table["txtNotWiFiDown"], StringComparison.Ordinal);
    }

    [Fact]
    public void TheBoxButtonsHaveTextsAfterTheUpdateToo()
    {
        // After the update the table is the updatable one, and the script's own boxes label their buttons from it.
        var table = ReadBuiltInTable(Path.Combine("HotUpdate", LanguageMgr.UpdatableTablePath));
        Assert.All(new[] { "Ok", "cannel" }, key => Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(key)), "no text for " + key));
    }

    // Every text lookup in the namespace's compiled code, lambdas and routines included; a key built at run time
    // could not be checked, so it fails the test.
    private static SortedSet<string> KeysAskedForIn(string ns)
    {
        using var module = ModuleDefinition.ReadModule(typeof(LanguageMgr).Assembly.Location);
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in module.GetTypes())
        {
            var outer = type;
            while (outer.DeclaringType != null)
            {
                outer = outer.DeclaringType;
            }

            if (outer.Namespace != ns)
            {
                continue;
            }

            foreach (var method in type.Methods)
            {
                if (!method.HasBody)
                {
                    continue;
                }

                foreach (var instruction in method.Body.Instructions)
                {
                    if (instruction.OpCode == OpCodes.Call && instruction.Operand is MethodReference
                        {
                            Name: nameof(LanguageMgr.Get),
                            DeclaringType.FullName: "Client.Foundation.LanguageMgr",
                        })
                    {
                        Assert.True(instruction.Previous.OpCode == OpCodes.Ldstr, "a text key not fixed in the code, in " + method.FullName);
                        keys.Add((string)instruction.Previous.Operand);
                    }
                }
            }
        }

        return keys;
    }

    private static Dictionary<string, string> ReadBuiltInTable(string path)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
        {
            dir = dir.Parent ?? throw new DirectoryNotFoundException("Client.slnx not found above " + AppContext.BaseDirectory);
        }

        var before = new Dictionary<string, string>(LanguageMgr.dicLanguage, StringComparer.Ordinal);
        var wasLoaded = LanguageMgr.isLoad;
        LanguageMgr.LoadConfig(File.ReadAllBytes(Path.Combine(dir.FullName, "content", "BuiltIn", path + ".txt")));
        try
        {
            return new Dictionary<string, string>(LanguageMgr.dicLanguage, StringComparer.Ordinal);
        }
        finally
        {
            LanguageMgr.dicLanguage = before;
            LanguageMgr.isLoad = wasLoaded;
        }
    }
}
