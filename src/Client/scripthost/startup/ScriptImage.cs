using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Mono.Cecil;
using Mono.Cecil.Cil;
using ModuleDefinition = Mono.Cecil.ModuleDefinition;

namespace Client.ScriptHost;

/// <summary>
/// The script assembly as checked from its bytes, before it is loaded: the registries of a new domain are filled
/// against it, its call sites are patched (<see cref="RewriteCallSites"/>), and the patched image, or one written
/// back by the image library when a step edited <see cref="Module"/>, goes to the load context with its symbols.
/// The image library reads it only when something asks for <see cref="Module"/>.
/// </summary>
internal sealed class ScriptImage : IDisposable
{
    private const string DamagedText = "the script assembly image is damaged";

    private readonly byte[] dll;
    private readonly byte[]? pdb;
    private ModuleDefinition? module;
    private ProgramAssemblyResolver? resolver;
    private MemoryStream? imageSource;
    private MemoryStream? symbolSource;
    private byte[]? rewrittenImage;

    private ScriptImage(bool withinPolicy, BodyCallTokens calls, byte[] dll, byte[]? pdb)
    {
        WithinPolicy = withinPolicy;
        Calls = calls;
        this.dll = dll;
        this.pdb = pdb;
    }

    /// <summary>
    /// The image library's view of the image, read on first use: the full policy walk, the fallback rewrite and
    /// steps that edit the image through it. A damaged image fails here with the one damaged-image error.
    /// </summary>
    public ModuleDefinition Module => module ??= ReadModule();

    /// <summary>The structure check's policy scan found the code plainly within the API policy; else the full walk decides.</summary>
    public bool WithinPolicy { get; }

    /// <summary>The call and construction tokens of each method body, as the structure check walked them.</summary>
    public BodyCallTokens Calls { get; }

    /// <summary>A step changed <see cref="Module"/>; the load then takes the written-back image instead of the bytes as given.</summary>
    public bool Rewritten { get; private set; }

    public bool HasSymbols => pdb != null;

    /// <summary>Checks the image's structure; a damaged or empty image fails here, before anything is registered.</summary>
    public static ScriptImage Read(byte[] dll, byte[]? pdb)
    {
        ArgumentNullException.ThrowIfNull(dll);
        try
        {
            var withinPolicy = ImageStructureCheck.CheckAll(dll, out var calls);
            return new ScriptImage(withinPolicy, calls, dll, pdb is { Length: > 0 } ? pdb : null);
        }
        catch (Exception e)
        {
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

    /// <summary>
    /// Points the script's call sites of redirected methods (and its constructions of program delegates) at the
    /// host's handlers, as <see cref="CallSiteRewriter"/> says; gives how many sites changed. The framework's metadata
    /// writer copies the image with the sites patched; an image it cannot copy faithfully goes through the image
    /// library instead, with one line naming what the writer lacks.
    /// </summary>
    public int RewriteCallSites(RedirectionMap map, System.Reflection.MethodInfo delegateBridge)
    {
        string? unsupported;
        int sites;
        try
        {
            unsupported = MetadataCallSiteRewriter.TryRewrite(dll, Calls, map, delegateBridge, out rewrittenImage, out sites);
        }
        catch (InvalidOperationException e)
        {
            // The writer's own checks: tables it would have to reorder.
            unsupported = "tables in an order it cannot keep (" + e.Message + ")";
            sites = 0;
        }

        if (unsupported == null)
        {
            return sites;
        }

        rewrittenImage = null;
        Engine.Core.Log.Info("The script image is rewritten through the image library: the metadata writer does not carry over " + unsupported + ".");
        sites = CallSiteRewriter.Rewrite(Module, map, Calls, delegateBridge);
        if (sites > 0)
        {
            MarkRewritten();
        }

        return sites;
    }

    /// <summary>Called by a step that changes <see cref="Module"/>.</summary>
    public void MarkRewritten() => Rewritten = true;

    /// <summary>
    /// The image for the load context: the patched image, the image library's written-back one, or the bytes as given
    /// while nothing rewrote them (writing back an unchanged image costs more than the whole load). Both streams are
    /// at their start.
    /// </summary>
    /// <remarks>
    /// The runtime's loader trusts what it reads, and damaged metadata can crash the process. A patched image had
    /// every row checked (<see cref="MetadataRowCheck"/>) and a written-back image is the image library's own output;
    /// bytes handed on as given are first read whole by the full policy walk, which the policy scan let the check skip.
    /// </remarks>
    public (MemoryStream Assembly, MemoryStream? Symbols) ForLoading()
    {
        if (rewrittenImage != null && !Rewritten)
        {
            // Tokens and IL offsets are those of the given image, so its symbols hold as they are.
            return (new MemoryStream(rewrittenImage, writable: false), pdb == null ? null : new MemoryStream(pdb, writable: false));
        }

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
        using var pe = new PEReader(System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsImmutableArray(dll));
        var metadata = pe.GetMetadataReader();
        var names = new Dictionary<int, string>();
        var result = new List<(string, string)>();
        foreach (var reference in metadata.TypeReferences)
        {
            if (MetadataMemberKey.OuterScope(metadata, reference) is { Kind: HandleKind.AssemblyReference } scope)
            {
                var row = System.Reflection.Metadata.Ecma335.MetadataTokens.GetRowNumber(scope);
                if (!names.TryGetValue(row, out var name))
                {
                    name = ProgramAssemblies.NameOf(metadata.GetAssemblyReference((AssemblyReferenceHandle)scope));
                    names[row] = name;
                }

                // A damaged name resolves to nothing.
                if (name.Length > 0)
                {
                    result.Add((MetadataMemberKey.FullName(metadata, reference), name));
                }
            }
        }

        return result;
    }

    public void Dispose()
    {
        module?.Dispose();
        imageSource?.Dispose();
        symbolSource?.Dispose();
        resolver?.Dispose();
    }

    private ModuleDefinition ReadModule()
    {
        resolver = new ProgramAssemblyResolver();
        imageSource = new MemoryStream(dll, writable: false);
        var parameters = new ReaderParameters
        {
            AssemblyResolver = resolver,
            ReadingMode = ReadingMode.Deferred,
        };
        if (pdb != null)
        {
            symbolSource = new MemoryStream(pdb, writable: false);
            parameters.ReadSymbols = true;
            parameters.SymbolStream = symbolSource;
            parameters.SymbolReaderProvider = new PortablePdbReaderProvider();
        }

        try
        {
            return ModuleDefinition.ReadModule(imageSource, parameters);
        }
        catch (Exception e)
        {
            throw Damaged(e);
        }
    }
}
