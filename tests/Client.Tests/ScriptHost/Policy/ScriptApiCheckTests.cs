/*
 * Checks that a script using framework code the policy refuses is turned away before it loads,
 * with one line naming the place, the member and the reason. Most tests build or cut a small
 * assembly and pass it to Load, which starts the static ScriptRuntimeManager afresh and lets
 * ScriptRefusedException through. The last two skip the host: one runs ScriptApiCheck on the
 * unchanged sample, the other checks the policy lists themselves.
 */
using Client.Foundation;
using Client.ScriptHost;
using Engine.Core;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.Tests.ScriptHost.Policy;

public sealed class ScriptApiCheckTests : IDisposable
{
    private const string Families = "HotFix_RefusedApi";

    public void Dispose() => ScriptSample.Drop();

    // One assembly per refused kind of code, cut from the sample that holds them all: the line names the method and
    // the first refused member it uses.
    [Theory]
    [InlineData("Refused.ProcessStart", "Refused.ProcessStart.Shell::Run uses System.Diagnostics.Process::Start (process start")]
    [InlineData("Refused.NativeImport", "Refused.NativeImport.Libc::getpid uses native method libc!getpid (native interop")]
    [InlineData("Refused.FunctionPointer", "Refused.FunctionPointer.Pointers::Call uses method System.Int32 *() (function pointers")]
    [InlineData("Refused.MarshalCopy", "Refused.MarshalCopy.Raw::Leak uses System.Runtime.InteropServices.Marshal::AllocHGlobal (native interop")]
    [InlineData("Refused.UnsafeCode", "Refused.UnsafeCode.Poke::Write uses System.Int32* (unsafe code")]
    [InlineData("Refused.CodeEmission", "Refused.CodeEmission.Emitter::Make uses System.Reflection.Emit.AssemblyBuilder::DefineDynamicAssembly (code emission")]
    [InlineData("Refused.AssemblyLoad", "Refused.AssemblyLoad.Loader::Load uses System.Reflection.Assembly::LoadFrom (loading other assemblies")]
    [InlineData("Refused.FileAccess", "Refused.FileAccess.Writer::Write uses System.IO.File::WriteAllText (file system")]
    [InlineData("Refused.SocketAccess", "Refused.SocketAccess.Dialer::Dial uses System.Net.Sockets.TcpClient (socket access")]
    [InlineData("Refused.EnvironmentEscape", "Refused.EnvironmentEscape.Quitter::Quit uses System.Environment::Exit (environment escape")]
    [InlineData("Refused.ThreadPoolEscape", "Refused.ThreadPoolEscape.Background::Queue uses System.Threading.WaitCallback::.ctor (thread-pool escape")]
    [InlineData("Refused.HiddenReflection", "Refused.HiddenReflection.Peek::Read uses System.Reflection.BindingFlags (reflection over non-public members")]
    [InlineData("Refused.PrivateAccessor", "Refused.PrivateAccessor.Accessor::Hidden uses System.Runtime.CompilerServices.UnsafeAccessorAttribute::.ctor (reflection over non-public members")]
    [InlineData("System.Runtime.CompilerServices", "IgnoresAccessChecksToAttribute uses System.Runtime.CompilerServices.IgnoresAccessChecksToAttribute (turns off the runtime's access checks")]
    public void EachRefusedKindIsNamedInOneLineAndNothingLoads(string family, string expected)
    {
        // The cut leaves a single family in the assembly, so the first refusal found must be that
        // family's own.
        var error = Assert.Throws<ScriptRefusedException>(() => Load(ScriptSample.Cut(Families, family)));

        // The expected text stops inside the parenthesis, after the short reason, so whatever
        // follows it in the message is free to change.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
        // The domain exists although the script was refused; only its assembly is missing.
        Assert.Null(ScriptRuntimeManager.appdomain!.HotAssembly);
        // The flag must be cleared on the throwing path too, or the host would go on reporting a
        // load that has ended.
        Assert.False(ScriptRuntimeManager.isLoading);
        // The refusal reaches the log as an error as well as the caller as an exception.
        Assert.True(Log.HasCaptured(LogLevel.Error, expected));
    }

    [Fact]
    public void AReferenceToAnAssemblyTheHostDoesNotShipIsRefused()
    {
        using var module = ModuleDefinition.ReadModule(new MemoryStream(ScriptSample.Dll()));
        // No code uses this reference, so the refusal must come from reading the reference table,
        // not from walking method bodies.
        module.AssemblyReferences.Add(new AssemblyNameReference("Foreign.Tools", new Version(1, 0)));

        var error = Assert.Throws<ScriptRefusedException>(() => Load(ScriptSample.Write(module)));

        Assert.Contains("the assembly's references uses assembly Foreign.Tools (loading other assemblies", error.Message, StringComparison.Ordinal);
    }

    // A reference to a type of the script's own module that its forwarder sends to the framework: the runtime
    // resolves it to the real process class, so the walk would otherwise see only a type of the script.
    [Fact]
    public void AForwardedTypeIsRefused()
    {
        using var module = ModuleDefinition.CreateModule("Forwarder", ModuleKind.Dll);
        var target = new AssemblyNameReference("System.Diagnostics.Process", new Version(10, 0, 0, 0));
        module.AssemblyReferences.Add(target);
        // The forwarder row: it says that this module's System.Diagnostics.Process lives in the
        // framework assembly.
        module.ExportedTypes.Add(new ExportedType("System.Diagnostics", "Process", module, target));
        var probe = new TypeDefinition("Uses", "Probe", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed, module.TypeSystem.Object);
        module.Types.Add(probe);
        var method = new MethodDefinition("Start", MethodAttributes.Public | MethodAttributes.Static, module.TypeSystem.Void);
        probe.Methods.Add(method);
        var il = method.Body.GetILProcessor();
        // The scope is the module itself, so the token names no framework assembly and only the
        // forwarder row leads there.
        il.Emit(OpCodes.Ldtoken, new TypeReference("System.Diagnostics", "Process", module, module));
        // Takes the type handle off the stack, which must be empty when a void method returns.
        il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ret);

        var error = Assert.Throws<ScriptRefusedException>(() => Load(ScriptSample.Write(module)));

        // The forwarder is what gets named, not Probe::Start, which uses it.
        Assert.Contains("the assembly's exported types uses forwarded type System.Diagnostics.Process (type forwarders", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSampleScriptKeepsToThePolicy()
    {
        using var module = ModuleDefinition.ReadModule(new MemoryStream(ScriptSample.Dll()));

        // Null means nothing was refused. This balances the tests above, which a policy refusing
        // everything would also pass.
        Assert.Null(ScriptApiCheck.Find(module));
    }

    [Fact]
    public void EveryEntryHasAReasonAndEachTargetIsListedOnce()
    {
        var targets = ScriptApiPolicy.Rules.Select(r => r.Target).ToList();

        // A repeated target shortens the distinct list: three entries with one name twice give 3
        // against 2. Case counts, as the comparison is ordinal.
        Assert.Equal(targets.Count, targets.Distinct(StringComparer.Ordinal).Count());
        // The host assemblies need reasons too, though the check for repeats does not cover them.
        // The target is passed as the failure message, so a blank reason can be traced to its
        // entry.
        Assert.All(ScriptApiPolicy.Rules.Concat(ScriptApiPolicy.HostAssemblies), r => Assert.False(string.IsNullOrWhiteSpace(r.Reason), r.Target));
    }

    /// <summary>
    /// With the static cleared first, a domain found there after a refusal was set by this very
    /// call before it threw. No folder for kept images is passed.
    /// </summary>
    private static void Load(byte[] dll)
    {
        ScriptRuntimeManager.appdomain = null;
        ScriptRuntimeManager.InstanceAppDomain(dll, null);
    }
}
