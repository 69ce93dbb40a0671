/*
 * Decides which host and framework code a script assembly may refer to, by looking up text keys in
 * a fixed list of rules. The static constructor turns the lists into two indexes before the first
 * lookup, and later calls only read them. ScriptPolicyScan first sorts a reference by its
 * assembly's name: a host assembly is accepted as a whole, while a framework one goes on to
 * ForMember or ForType. ForMember tries the narrowest key first and hands over to ForType, which
 * ends in the not-listed refusal when nothing matches. Kinds of code without a type or member name
 * sit in the same index under bracketed keys, which Rule can fetch.
 */
using System.Runtime.CompilerServices;

namespace Client.ScriptHost;

/// <summary>
/// What a script assembly may use, in one list with the reason for each entry. The most specific entry holds: a
/// member entry over its type's, a type entry over its namespace's; a namespace entry covers that namespace only.
/// Framework code that no entry allows is refused; the host's own assemblies are allowed as a whole, since their
/// public API is the services the script is meant to use.
/// </summary>
internal static class ScriptApiPolicy
{
    /// <summary>
    /// The bracketed keys contain characters that no C# identifier can hold, so they stay apart
    /// from the type and member names sharing the index. Each needs its own entry in Rules, or Rule
    /// throws when asked for it.
    /// </summary>
    public const string PointerTypes = "<pointer types>";
    public const string FunctionPointers = "<function pointers>";
    /// <summary>
    /// ScriptPolicyScan doubts an image for this kind when it has any ImplMap row or a method
    /// carrying the PinvokeImpl flag.
    /// </summary>
    public const string NativeMethods = "<native methods>";
    public const string StackAllocation = "<stack allocation>";
    /// <summary>
    /// Unlike its neighbours this is a real type name. ScriptPolicyScan cuts it at the last dot and
    /// compares the two halves with the types the script itself defines, so it must stay a full
    /// name with its namespace. Its own refusal in Rules also overrides the allowed namespace it
    /// belongs to.
    /// </summary>
    public const string AccessCheckSkip = "System.Runtime.CompilerServices.IgnoresAccessChecksToAttribute";
    /// <summary>
    /// Covers an assembly reference for which both IsHostAssembly and IsFrameworkAssembly give
    /// false.
    /// </summary>
    public const string OtherAssemblies = "<other assemblies>";
    /// <summary>
    /// ScriptPolicyScan doubts an image with any ExportedType row, whichever type the row names.
    /// </summary>
    public const string TypeForwarders = "<type forwarders>";
    /// <summary>
    /// The fallback ForType indexes directly, so its entry in Rules must exist and stay refused:
    /// without it, looking up an unlisted name would throw instead of giving a refusal.
    /// </summary>
    public const string NotListed = "<not listed>";

    /// <summary>Assemblies the host ships and shares with the script.</summary>
    public static readonly IReadOnlyList<ScriptApiRule> HostAssemblies = new ScriptApiRule[]
    {
        new("Client", true, "the system's classes the script is written against"),
        new("Engine", true, "the engine layer the script's components run on"),
        new("protobuf-net", true, "the message serializer the host shares with the script"),
        new("protobuf-net.Core", true, "the message contract attributes"),
    };

    /// <summary>
    /// The order of entries has no effect, since lookups go by key; the spelling of the target
    /// decides its reach: "Namespace.*", "Namespace.Type", "Type::Member" or "Type::Member``arity",
    /// with property getters under their metadata name, such as get_NewLine. Removing a refused
    /// type from an allowed namespace opens it: without its entry, System.GC would fall to
    /// "System.*" and be allowed. Removing a refused namespace such as "System.Net.*" leaves its
    /// otherwise unlisted types refused, only with the general not-listed reason.
    /// </summary>
    public static readonly IReadOnlyList<ScriptApiRule> Rules = new ScriptApiRule[]
    {
        // Kinds of code, checked by the IL walk rather than by name.
        new(PointerTypes, false, "unsafe code reads and writes raw memory"),
        new(FunctionPointers, false, "function pointers call arbitrary native or hidden code"),
        new(NativeMethods, false, "native interop (DllImport) runs code outside the runtime's checks"),
        new(StackAllocation, false, "unsafe code: stackalloc into raw memory"),
        new(AccessCheckSkip, false, "turns off the runtime's access checks on the host's non-public members"),
        new(OtherAssemblies, false, "loading other assemblies: the script may reference only the host's and the framework's"),
        new(TypeForwarders, false, "type forwarders: a type the script names as its own would be another assembly's, unchecked"),
        new(NotListed, false, "not on the host's allowed list"),

        new("System.*", true, "core types: primitives, strings, arrays, delegates, exceptions, math"),
        new("System.Environment", false, "environment escape: exits the process, changes its variables, reads its command line"),
        new("System.Environment::GetEnvironmentVariable", true, "reads a switch of the run (the sample's autoplay); changes stay refused"),
        new("System.Environment::get_NewLine", true, "a constant string"),
        new("System.Environment::get_TickCount", true, "a clock"),
        new("System.Environment::get_TickCount64", true, "a clock"),
        new("System.AppDomain", false, "environment escape: process-wide events, assembly loading, unloading"),
        new("System.AppContext", false, "environment escape: process-wide switches and data"),
        new("System.GC", false, "environment escape: process-wide collector settings"),
        new("System.Activator", false, "creates objects by assembly and type name, non-public constructors too"),
        new("System.Activator::CreateInstance``1", true, "what 'new T()' compiles to"),
        new("System.Delegate::get_Method", false, "reflection over non-public members: a host delegate's hidden target method"),
        new("System.Exception::get_TargetSite", false, "reflection over non-public members: the hidden host method that threw"),
        new("System.Type::get_TypeInitializer", false, "reflection over non-public members: a type's hidden static constructor"),
        new("System.Type::GetInterfaceMap", false, "reflection over non-public members: lists hidden implementing methods"),
        new("System.Delegate::CreateDelegate", false, "reflection over non-public members: binds methods by name, hidden ones too"),
        new("System.Type::GetType", false, "loading other assemblies: resolves assembly-qualified names"),
        new("System.Type::GetTypeFromProgID", false, "native interop: COM types"),
        new("System.Type::GetTypeFromCLSID", false, "native interop: COM types"),
        new("System.RuntimeMethodHandle", false, "function pointers: a method's native entry point"),
        new("System.Runtime.CompilerServices.Unsafe", false, "unsafe code: unchecked casts and raw memory"),
        new("System.Runtime.CompilerServices.UnsafeAccessorAttribute", false, "reflection over non-public members: direct access to hidden fields and methods"),
        new("System.Runtime.CompilerServices.*", true, "attributes and helpers the compiler emits (iterators, nullability, array initialisers)"),
        new("System.Security.UnverifiableCodeAttribute", true, "marks a module built with unsafe code allowed; unsafe code itself is refused where it is used"),
        new("System.Runtime.Versioning.*", true, "target framework attributes"),
        new("System.Collections.*", true, "untyped collections"),
        new("System.Collections.Generic.*", true, "typed collections"),
        new("System.Collections.ObjectModel.*", true, "read-only collection wrappers"),
        new("System.Linq.*", true, "queries over collections"),
        new("System.Text.*", true, "string building and encodings"),
        new("System.Globalization.*", true, "culture-invariant formatting"),
        new("System.Numerics.*", true, "vectors and numeric helpers"),
        new("System.Diagnostics.DebuggableAttribute", true, "emitted by the compiler"),
        new("System.Diagnostics.DebuggerBrowsableAttribute", true, "emitted by the compiler"),
        new("System.Diagnostics.DebuggerHiddenAttribute", true, "emitted by the compiler"),
        new("System.Diagnostics.DebuggerBrowsableState", true, "emitted by the compiler"),
        new("System.Diagnostics.DebuggerStepThroughAttribute", true, "emitted by the compiler"),
        new("System.Diagnostics.DebuggerNonUserCodeAttribute", true, "emitted by the compiler"),
        new("System.Diagnostics.DebuggerDisplayAttribute", true, "a debugger display string"),
        new("System.Diagnostics.ConditionalAttribute", true, "compile-time switch"),
        new("System.Diagnostics.Stopwatch", true, "a clock"),
        new("System.Diagnostics.*", false, "process start and process-wide diagnostics"),
        new("System.Diagnostics.CodeAnalysis.*", true, "analysis attributes"),
        new("System.Reflection.*", true, "reading the script's own metadata and public members"),
        new("System.Reflection.BindingFlags", false, "reflection over non-public members: only lookups without binding flags are allowed"),
        new("System.Reflection.TypeInfo", false, "reflection over non-public members: the Declared* views list hidden members"),
        new("System.Reflection.RuntimeReflectionExtensions", false, "reflection over non-public members: GetRuntime* lists hidden members"),
        new("System.Reflection.Assembly::GetTypes", false, "reflection over non-public members: lists the host's internal types"),
        new("System.Reflection.Assembly::get_DefinedTypes", false, "reflection over non-public members: lists the host's internal types"),
        new("System.Reflection.Assembly::GetType", false, "reflection over non-public members: finds internal types by name"),
        new("System.Reflection.Assembly::GetForwardedTypes", false, "reflection over non-public members: lists internal types"),
        new("System.Reflection.Assembly::CreateInstance", false, "reflection over non-public members: creates internal types by name"),
        new("System.Reflection.Assembly::get_Modules", false, "reflection over non-public members: modules resolve any member"),
        new("System.Reflection.Assembly::GetModules", false, "reflection over non-public members: modules resolve any member"),
        new("System.Reflection.Assembly::GetModule", false, "reflection over non-public members: modules resolve any member"),
        new("System.Reflection.Assembly::get_ManifestModule", false, "reflection over non-public members: modules resolve any member"),
        new("System.Reflection.Module", false, "reflection over non-public members: resolves any member by its metadata token"),
        new("System.Reflection.Assembly::Load", false, "loading other assemblies"),
        new("System.Reflection.Assembly::LoadFrom", false, "loading other assemblies"),
        new("System.Reflection.Assembly::LoadFile", false, "loading other assemblies"),
        new("System.Reflection.Assembly::UnsafeLoadFrom", false, "loading other assemblies"),
        new("System.Reflection.Assembly::LoadWithPartialName", false, "loading other assemblies"),
        new("System.Reflection.Assembly::get_Location", false, "file system: where the host's files are"),
        new("System.Reflection.Emit.*", false, "code emission: generated code escapes this check"),
        new("System.Linq.Expressions.*", false, "code emission: compiled expression trees escape this check"),
        new("System.Runtime.Loader.*", false, "loading other assemblies and load contexts"),
        new("System.Runtime.InteropServices.*", false, "native interop: Marshal, native libraries, handles, raw memory views"),
        new("System.Runtime.InteropServices.CollectionsMarshal", true, "emitted by the compiler for collection expressions; list views only"),
        new("System.Runtime.InteropServices.InAttribute", true, "a parameter modifier the compiler emits"),
        new("System.IO.*", false, "file system: use the host's resource, storage and download services"),
        new("System.IO.Stream", true, "in-memory streams for the serializer"),
        new("System.IO.MemoryStream", true, "in-memory streams for the serializer"),
        new("System.IO.SeekOrigin", true, "in-memory streams for the serializer"),
        new("System.IO.BinaryReader", true, "reads in-memory streams"),
        new("System.IO.BinaryWriter", true, "writes in-memory streams"),
        new("System.IO.TextReader", true, "reads strings"),
        new("System.IO.TextWriter", true, "writes strings"),
        new("System.IO.StringReader", true, "reads strings"),
        new("System.IO.StringWriter", true, "writes strings"),
        new("System.IO.IOException", true, "an exception type"),
        new("System.IO.EndOfStreamException", true, "an exception type"),
        new("System.IO.InvalidDataException", true, "an exception type"),
        new("System.Net.*", false, "network access: use the host's web requests and game socket"),
        new("System.Net.Sockets.*", false, "socket access: use the host's game socket"),
        new("System.Net.Http.*", false, "network access: use the host's web requests"),
        new("System.Threading.*", false, "thread-pool escape: timers and pool work run off the main thread and outlive unloading"),
        new("System.Threading.Monitor", true, "what 'lock' compiles to"),
        new("System.Threading.Interlocked", true, "atomic updates"),
        new("System.Threading.ThreadStart", true, "a delegate type the host converts script callbacks to; starting threads stays refused"),
        new("System.Threading.Volatile", true, "ordered reads and writes"),
        new("System.Threading.Tasks.*", false, "thread-pool escape: tasks run and continue on pool threads; the script uses stepwise routines"),
    };

    /// <summary>
    /// Holds every entry of Rules by its target, but not the host assemblies. The comparison is
    /// ordinal because metadata names are case-sensitive: "System.Io.*" would be a different key
    /// from "System.IO.*".
    /// </summary>
    private static readonly Dictionary<string, ScriptApiRule> ByTarget = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from ByTarget because these are assembly names, not namespaces or types: a type
    /// inside "Engine" is never looked up by its own name in ScriptPolicyScan.
    /// </summary>
    private static readonly HashSet<string> HostNames = new(StringComparer.Ordinal);

    // Built once per process, with plain loops.
    static ScriptApiPolicy()
    {
        // Field initialisers run before the constructor's body, so both lists and both empty
        // indexes already exist here.
        foreach (var rule in Rules)
        {
            // Add throws on a repeated target, so two entries can't silently compete. The
            // exception surfaces as a TypeInitializationException at the first use of the class,
            // and every later use fails too.
            ByTarget.Add(rule.Target, rule);
        }

        // Only the names are taken over: being in the list is what makes an assembly a host
        // assembly, and the entry's Allowed flag plays no part in IsHostAssembly.
        foreach (var rule in HostAssemblies)
        {
            HostNames.Add(rule.Target);
        }
    }

    /// <summary>
    /// Matches the exact target only, with no fallback from member to type or namespace, and throws
    /// KeyNotFoundException for an unknown one. Names that come from a script's metadata belong in
    /// ForMember or ForType, which answer with a refusal instead.
    /// </summary>
    public static ScriptApiRule Rule(string target) => ByTarget[target];

    /// <summary>
    /// Matches the whole simple name, case included: "Client" is a host assembly, "client" and
    /// "Client.Extra" are not.
    /// </summary>
    public static bool IsHostAssembly(string simpleName) => HostNames.Contains(simpleName);

    /// <summary>The framework assemblies, by simple name (the runtime's own facades and implementation).</summary>
    public static bool IsFrameworkAssembly(string simpleName) =>
        simpleName is "mscorlib" or "netstandard" or "System" || simpleName.StartsWith("System.", StringComparison.Ordinal);

    /// <summary>The entry for a framework member: its own, its type's, or its namespace's, else the not-listed refusal.</summary>
    public static ScriptApiRule ForMember(string typeName, string memberName, int genericArity)
    {
        // The key carries no parameter types, so one entry covers all non-generic overloads of
        // that name, as with "System.Type::GetType".
        var key = typeName + "::" + memberName;
        // The arity key comes first so that a generic method can be judged apart from its
        // namesakes. CreateInstance with one type argument finds
        // "System.Activator::CreateInstance``1" and is allowed; with arity 0 this step is skipped,
        // the plain key has no entry, and the refusal of System.Activator holds. A generic method
        // without an arity entry goes on to the plain key.
        if (genericArity > 0 && ByTarget.TryGetValue(key + "``" + genericArity.ToString(System.Globalization.CultureInfo.InvariantCulture), out var generic))
        {
            return generic;
        }

        // GetEnvironmentVariable has its own entry and is allowed although its type is refused;
        // Exit has none, so ForType gives the refusal of System.Environment.
        return ByTarget.TryGetValue(key, out var rule) ? rule : ForType(typeName);
    }

    /// <summary>The entry for a framework type (outermost type's full name): its own or its namespace's, else the not-listed refusal.</summary>
    public static ScriptApiRule ForType(string typeName)
    {
        // An exact type entry wins over the namespace in either direction: System.IO.MemoryStream
        // is allowed inside a refused namespace, System.AppDomain refused inside an allowed one.
        if (ByTarget.TryGetValue(typeName, out var rule))
        {
            return rule;
        }

        // For "System.IO.File" the last dot is at index 9, which gives the namespace "System.IO".
        // A name without a dot yields -1, and the test below keeps that from becoming a range end,
        // which would throw.
        var dot = typeName.LastIndexOf('.');
        var ns = dot < 0 ? "" : typeName[..dot];
        // Takes one step up and no further: a type in System.Net.Mail looks for
        // "System.Net.Mail.*", finds nothing and gets the not-listed refusal, without trying
        // "System.Net.*" or "System.*". Each nested namespace therefore needs its own entry to be
        // allowed.
        return ByTarget.TryGetValue(ns + ".*", out rule) ? rule : ByTarget[NotListed];
    }
}
