using System.Reflection;

namespace Client.ScriptHost;

/// <summary>
/// One loaded script domain: the script assembly in its own collectible load context, the table of loaded types by
/// full name, and the registries that the bootstrap fills before the assembly is loaded. Main thread only.
/// </summary>
public sealed class ScriptDomain
{
    private readonly Dictionary<string, Type> loadedTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> memos = [];
    private ScriptLoadContext? context;

    public ScriptDomain()
    {
        Delegates = new DelegateManager(IsHotType);
    }

    /// <summary>The loaded script assembly; null for an empty domain or after unloading.</summary>
    public Assembly? HotAssembly { get; private set; }

    /// <summary>Cross-binding adaptors: which program base classes script classes may derive from.</summary>
    public AdaptorRegistry Adaptors { get; } = new();

    /// <summary>Engine and library methods whose calls from the script go to the program's handlers.</summary>
    public RedirectionMap Redirections { get; } = new();

    /// <summary>Delegate convertors and signatures for script callbacks handed to program code.</summary>
    public DelegateManager Delegates { get; }

    /// <summary>Program classes whose members the script reaches directly.</summary>
    public BindingRegistry Bindings { get; } = new();

    /// <summary>Script types and the program types the script refers to, by full name (nested types with '+').</summary>
    public IReadOnlyDictionary<string, Type> LoadedTypes => loadedTypes;

    /// <summary>How many call sites and delegate constructions of the script the load pointed at the host's handlers.</summary>
    public int RewrittenSites { get; private set; }

    /// <summary>True for a type defined in this domain's script assembly.</summary>
    public bool IsHotType(Type? type) => type != null && HotAssembly != null && type.Assembly == HotAssembly;

    /// <summary>The loaded type of that full name, or null (also for null or empty names).</summary>
    public Type? GetType(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }

        return loadedTypes.TryGetValue(fullName, out var type) ? type : null;
    }

    /// <summary>
    /// This domain's one instance of a host-side memo (script members looked up once, delegates bound to script
    /// objects), made on first use and dropped when the domain unloads, so it never keeps an unloaded script alive.
    /// </summary>
    public T Memo<T>()
        where T : class, new()
    {
        if (!memos.TryGetValue(typeof(T), out var memo))
        {
            memo = new T();
            memos[typeof(T)] = memo;
        }

        return (T)memo;
    }

    /// <summary>
    /// Reads the image (a bad image fails here), refuses it when its code breaks the API policy, lets <paramref name="bootstrap"/> fill the registries, writes the
    /// image back when a step rewrote it, loads it into a new collectible context, refuses script classes on bases
    /// without an adaptor, and fills the type table. On failure nothing stays loaded or registered. With
    /// <paramref name="kept"/>, an image kept by an earlier load of the same bytes is loaded instead of checking and
    /// rewriting them again, and a new load is kept for the next start (images with symbols are never kept).
    /// </summary>
    internal void LoadAssembly(byte[] dll, byte[]? pdb, Action<ScriptDomain> bootstrap, KeptScriptImages? kept = null)
    {
        if (HotAssembly != null)
        {
            throw new InvalidOperationException("A script assembly is already loaded in this domain.");
        }

        if (pdb != null)
        {
            kept = null;
        }

        if (kept?.TryTake(dll) is { } entry && LoadKept(entry, bootstrap))
        {
            return;
        }

        using var image = ScriptImage.Read(dll, pdb);
        ScriptApiCheck.Enforce(image);
        bootstrap(this);
        MemoryStream assemblyStream;
        MemoryStream? symbolStream;
        try
        {
            RewrittenSites = image.RewriteCallSites(Redirections, DelegateBridge.Target);
            (assemblyStream, symbolStream) = image.ForLoading();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Bodies are decoded only now; a damaged one fails the rewrite or the write-back.
            ClearRegistries();
            throw ScriptImage.Damaged(e);
        }

        var referenced = image.ReferencedProgramTypes();
        using (assemblyStream)
        using (symbolStream)
        {
            LoadImage(assemblyStream, symbolStream);
            kept?.Keep(dll, assemblyStream.ToArray(), RewrittenSites, referenced);
        }

        AddKnownTypes(referenced);
    }

    // A kept image that the runtime refuses after all is dropped, and the load starts over from the downloaded bytes.
    private bool LoadKept(KeptScriptImage entry, Action<ScriptDomain> bootstrap)
    {
        Redirections.DeferFills();
        bootstrap(this);
        RewrittenSites = entry.RewrittenSites;
        try
        {
            using var stream = new MemoryStream(entry.Image, writable: false);
            LoadImage(stream, null);
        }
        catch (BadImageFormatException e)
        {
            Engine.Core.Log.Warning("The kept script image does not load (" + e.Message + "); the script is rewritten again.");
            RewrittenSites = 0;
            return false;
        }

        AddKnownTypes(entry.ReferencedTypes);
        return true;
    }

    private void LoadImage(MemoryStream assemblyStream, MemoryStream? symbolStream)
    {
        var loadContext = new ScriptLoadContext();
        try
        {
            var assembly = loadContext.LoadFromStream(assemblyStream, symbolStream);
            var types = assembly.GetTypes();
            Adaptors.Validate(types, assembly);
            context = loadContext;
            HotAssembly = assembly;
            foreach (var type in types)
            {
                if (type.FullName is { } name && name != MetadataCallSiteRewriter.ConstructionsTypeName)
                {
                    loadedTypes[name] = type;
                }
            }
        }
        catch (ReflectionTypeLoadException e)
        {
            ClearRegistries();
            loadContext.Unload();
            var first = Array.Find(e.LoaderExceptions, x => x != null);
            throw new BadImageFormatException("the script assembly image is damaged (" + (first?.Message ?? e.Message) + ")", e);
        }
        catch (Exception e) when (e is FileLoadException or System.Security.SecurityException || (e is BadImageFormatException && e.InnerException == null))
        {
            // The runtime refuses an image the readers took, such as one whose assembly name or key is invalid.
            ClearRegistries();
            loadContext.Unload();
            throw new BadImageFormatException("the script assembly image is damaged (" + e.Message + ")", e);
        }
        catch
        {
            ClearRegistries();
            loadContext.Unload();
            throw;
        }
    }

    private void AddKnownTypes(IReadOnlyList<(string FullName, string AssemblyName)> referenced)
    {
        foreach (var exposed in Bindings.Exposed)
        {
            if (exposed.FullName != null)
            {
                loadedTypes.TryAdd(exposed.FullName, exposed);
            }
        }

        // The script names few assemblies for many types: each name is looked up once.
        var assemblies = new Dictionary<string, Assembly?>(StringComparer.Ordinal);
        foreach (var (fullName, assemblyName) in referenced)
        {
            if (loadedTypes.ContainsKey(fullName))
            {
                continue;
            }

            if (!assemblies.TryGetValue(assemblyName, out var assembly))
            {
                assembly = ProgramAssemblies.AssemblyOf(assemblyName);
                assemblies[assemblyName] = assembly;
            }

            if (ProgramAssemblies.Resolve(fullName, assembly) is { } programType)
            {
                loadedTypes[fullName] = programType;
            }
        }
    }

    /// <summary>
    /// Drops everything this domain holds and starts unloading its load context. Callers must have released every
    /// reference to script objects and types first, or the context stays alive.
    /// </summary>
    internal void Unload()
    {
        ClearRegistries();
        HotAssembly = null;
        var loadContext = context;
        context = null;
        loadContext?.Unload();
    }

    private void ClearRegistries()
    {
        memos.Clear();
        loadedTypes.Clear();
        Adaptors.Clear();
        Redirections.Clear();
        Delegates.Clear();
        Bindings.Clear();
    }

    /// <summary>A weak reference to the load context, for tests that prove it is collected after unloading.</summary>
    internal WeakReference? WeakContext() => context == null ? null : new WeakReference(context);
}
