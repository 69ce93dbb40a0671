using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Client.ScriptHost;

/// <summary>
/// The script assembly as read from its bytes, before it is loaded: the registries of a new domain are filled
/// against it, and once a step has rewritten it, it is written back (with its symbols when it came with them) for
/// the load context. Read on demand, so only what the steps look at is decoded.
/// </summary>
internal sealed class ScriptImage : IDisposable
{
    private const string DamagedText = "the script assembly image is damaged";

    private readonly ProgramAssemblyResolver resolver;
    private readonly MemoryStream imageSource;
    private readonly MemoryStream? symbolSource;
    private readonly byte[] dll;
    private readonly byte[]? pdb;

    private ScriptImage(ModuleDefinition module, bool withinPolicy, BodyCallTokens calls, ProgramAssemblyResolver resolver, MemoryStream imageSource, MemoryStream? symbolSource, byte[] dll, byte[]? pdb)
    {
        Module = module;
        WithinPolicy = withinPolicy;
        Calls = calls;
        this.resolver = resolver;
        this.imageSource = imageSource;
        this.symbolSource = symbolSource;
        this.dll = dll;
        this.pdb = pdb;
    }

    public ModuleDefinition Module { get; }

    /// <summary>The structure check's policy scan found the code plainly within the API policy; else the full walk decides.</summary>
    public bool WithinPolicy { get; }

    /// <summary>The call and construction tokens of each method body, as the structure check walked them.</summary>
    public BodyCallTokens Calls { get; }

    /// <summary>A step changed <see cref="Module"/>; the load then takes the written-back image instead of the bytes as given.</summary>
    public bool Rewritten { get; private set; }

    public bool HasSymbols => symbolSource != null;

    /// <summary>Reads the image; a damaged or empty image fails here, before anything is registered.</summary>
    public static ScriptImage Read(byte[] dll, byte[]? pdb)
    {
        var resolver = new ProgramAssemblyResolver();
        var image = new MemoryStream(dll, writable: false);
        MemoryStream? symbols = pdb is { Length: > 0 } ? new MemoryStream(pdb, writable: false) : null;
        try
        {
            var parameters = new ReaderParameters
            {
                AssemblyResolver = resolver,
                ReadingMode = ReadingMode.Deferred,
            };
            if (symbols != null)
            {
                parameters.ReadSymbols = true;
                parameters.SymbolStream = symbols;
                parameters.SymbolReaderProvider = new PortablePdbReaderProvider();
            }

            var withinPolicy = ImageStructureCheck.CheckAll(dll, out var calls);
            var module = ModuleDefinition.ReadModule(image, parameters);
            return new ScriptImage(module, withinPolicy, calls, resolver, image, symbols, dll, symbols == null ? null : pdb);
        }
        catch (Exception e)
        {
            image.Dispose();
            symbols?.Dispose();
            resolver.Dispose();
            throw Damaged(e);
        }
    }

    /// <summary>
    /// The one error for an image the reader cannot make sense of: the reader fails on damaged images in many ways
    /// (out of range, null reference, bad format), and none of them should reach the caller as a fault of the host.
    /// </summary>
    public static Exception Damaged(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e is ScriptRefusedException or OutOfMemoryException || (e is BadImageFormatException && e.Message.StartsWith(DamagedText, StringComparison.Ordinal)))
        {
            return e;
        }

        var inner = e.InnerException ?? e;
        return new BadImageFormatException($"{DamagedText} ({inner.GetType().Name}: {inner.Message})", e);
    }

    /// <summary>Called by a step that changes <see cref="Module"/>.</summary>
    public void MarkRewritten() => Rewritten = true;

    /// <summary>
    /// The image for the load context: the bytes as given while nothing rewrote it (writing back an unchanged image
    /// costs more than the whole load), else the written-back image. Both streams are at their start.
    /// </summary>
    /// <remarks>
    /// The runtime's loader trusts what it reads, and damaged metadata can crash the process. A written-back image is
    /// the image reader's own output; bytes handed on as given are first read whole by the full policy walk, which
    /// the policy scan let the check skip.
    /// </remarks>
    public (MemoryStream Assembly, MemoryStream? Symbols) ForLoading()
    {
        if (!Rewritten)
        {
            if (WithinPolicy)
            {
                ScriptApiCheck.Enforce(Module);
            }

            return (new MemoryStream(dll, writable: false), pdb == null ? null : new MemoryStream(pdb, writable: false));
        }

        return Write();
    }

    /// <summary>Writes the image; both streams are rewound for loading.</summary>
    public (MemoryStream Assembly, MemoryStream? Symbols) Write()
    {
        var assembly = new MemoryStream();
        MemoryStream? symbols = null;
        try
        {
            var parameters = new WriterParameters();
            if (HasSymbols)
            {
                symbols = new MemoryStream();
                parameters.WriteSymbols = true;
                parameters.SymbolStream = symbols;
                parameters.SymbolWriterProvider = new PortablePdbWriterProvider();
            }

            Module.Write(assembly, parameters);
            assembly.Position = 0;
            if (symbols != null)
            {
                symbols.Position = 0;
            }

            return (assembly, symbols);
        }
        catch
        {
            assembly.Dispose();
            symbols?.Dispose();
            throw;
        }
    }

    /// <summary>Full names (nested types joined with '+') and assembly names of the program types the script refers to.</summary>
    public List<(string FullName, string AssemblyName)> ReferencedProgramTypes()
    {
        var result = new List<(string, string)>();
        foreach (var reference in Module.GetTypeReferences())
        {
            var outer = reference;
            while (outer.DeclaringType != null)
            {
                outer = outer.DeclaringType;
            }

            if (outer.Scope is AssemblyNameReference scope)
            {
                result.Add((reference.FullName.Replace('/', '+'), scope.FullName));
            }
        }

        return result;
    }

    public void Dispose()
    {
        Module.Dispose();
        imageSource.Dispose();
        symbolSource?.Dispose();
        resolver.Dispose();
    }
}
