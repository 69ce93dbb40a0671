using System.Collections.Concurrent;
using System.Reflection;
using Client.ScriptHost;
using Engine.Core;

namespace Client.Foundation;

/// <summary>
/// The one place that reaches the script by name: it owns the script domain, runs call chains on script classes
/// and objects, reads script enum values, creates objects by type name and caches the script's main singletons.
/// Main thread only.
/// </summary>
public static class ScriptRuntimeManager
{
    public const string dllPath = "DLL/HotFix_Project.dll";
    public const string pdbPath = "DLL/HotFix_Project.pdb";

    /// <summary>The folder, inside the data folder, where the rewritten script image is kept between starts.</summary>
    public const string keptImagesFolder = "ScriptImages";

    private const BindingFlags MemberFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    // Members found by name, held so that each keeps the call stub reflection compiles for it: the runtime's own
    // member cache may be collected, and members found again compiled their stubs again, in the middle of a fight.
    // Dropped with the script domain.
    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo?> Properties = new();
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> Fields = new();

    public static bool isLoading;
    public static ScriptDomain? s_AppDomain;
    public static object? m_GameMain;

    // Read again whenever the script's main object is not a live behaviour (as in a headless battle).
    private static readonly InvokeStack[] GameMainChain = [new("Instance", InvokeType.Field)];

    // Each cache remembers the entry object that was current when it was filled: a new entry object (a restart of
    // the script's game) makes every cache fetch again on its next read.
    public static object? gGameMsgProcessOwnerObj;
    public static object? m_GGameMsgProcessObj;
    public static object? SceneMgrOwnerObj;
    public static object? m_SceneMgrObj;
    public static object? ResourcesInstantiateManagerOwnerObj;
    public static HotBehaviourAdapter? m_ResourcesInstantiateManagerObj;
    public static object? ClientPacketMgrOwnerObj;
    public static object? m_ClientPacketMgrObj;
    public static object? DataPoolOwnerObj;
    public static object? m_DataPoolObj;
    public static object? AccontModelOwnerObj;
    public static object? m_AccontModelObj;

    /// <summary>The script domain; writing none unloads it (every cached script object is released first).</summary>
    public static ScriptDomain? appdomain
    {
        get => s_AppDomain;
        set
        {
            var previous = s_AppDomain;
            if (value == null)
            {
                isLoading = false;
            }

            s_AppDomain = value;
            if (previous != null && !ReferenceEquals(previous, value))
            {
                ReleaseCaches();
                UpdateMethodEvent.ForgetDomain(previous);
                HotPeers.DetachAll(previous);
                ILInvokePool.ForgetAll();
                ScriptStaticMethod.ForgetAll();
                Client.Launch.SelfNetwork.ForgetDomain(previous);
                Client.Launch.ScriptTypeModels.ForgetDomain(previous);
                FoundationServices.ForgetDomain(previous);
                previous.Unload();
            }
        }
    }

    /// <summary>
    /// Creates the script domain and loads the assembly. Does nothing while a domain exists. Missing or empty bytes
    /// leave an empty domain. A load or set-up failure is logged with its reason and passed on; the domain stays,
    /// empty, and <see cref="isLoading"/> stays unset.
    /// </summary>
    public static void InstanceAppDomain(byte[]? dll, byte[]? pdb) => InstanceAppDomain(dll, pdb, null);

    /// <summary>Where the product keeps the rewritten script image: a folder of the data folder.</summary>
    public static string KeptImagesPath => Path.Combine(Application.PersistentDataPath, keptImagesFolder);

    /// <summary>
    /// As <see cref="InstanceAppDomain(byte[], byte[])"/>; with a folder, the rewritten image is kept there and a
    /// later start of the same bytes loads it without checking and rewriting them again.
    /// </summary>
    public static void InstanceAppDomain(byte[]? dll, byte[]? pdb, string? keptFolder)
    {
        if (s_AppDomain != null)
        {
            return;
        }

        var domain = new ScriptDomain();
        s_AppDomain = domain;
        if (dll == null || dll.Length == 0)
        {
            return;
        }

        try
        {
            domain.LoadAssembly(dll, pdb, d => new ScriptRuntimeLaunch(d).InitializeScriptRuntime(), keptFolder == null ? null : new KeptScriptImages(keptFolder, typeof(ScriptRuntimeManager).Assembly));
        }
        catch (Exception e)
        {
            Log.Error($"The script assembly could not be loaded: {e.GetType().Name}: {e.Message}");
            throw;
        }

        isLoading = true;
    }

    /// <summary>
    /// Runs a chain that starts on the class of that full name (its static members). A class the domain does not
    /// hold gives none and no step runs; a missing member or a failure inside the script reaches the caller.
    /// </summary>
    public static object? Invoke(string className, InvokeStack[] chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var type = s_AppDomain?.GetType(className);
        if (type == null)
        {
            return null;
        }

        object? current = null;
        for (var i = 0; i < chain.Length; i++)
        {
            var target = ScriptValues.Unwrap(current);
            if (target != null)
            {
                type = target.GetType();
            }

            current = RunStep(type, target, ref chain[i], byObject: false);
        }

        return ScriptValues.ToProgram(current);
    }

    /// <summary>
    /// Runs a chain that starts on an object (a script object, its engine-side peer or a program object). A none
    /// target, or a none met before the last step, fails with a null reference.
    /// </summary>
    public static object? Invoke(object target, InvokeStack[] chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (target == null)
        {
            throw new NullReferenceException("The call chain has no target object.");
        }

        object? current = target;
        for (var i = 0; i < chain.Length; i++)
        {
            var unwrapped = ScriptValues.Unwrap(current)
                ?? throw new NullReferenceException($"The call chain met none before its step '{chain[i].Name}'.");
            current = RunStep(unwrapped.GetType(), unwrapped, ref chain[i], byObject: true);
        }

        return ScriptValues.ToProgram(current);
    }

    /// <summary>
    /// As <see cref="Invoke(object, InvokeStack[])"/> with an int answer: see <see cref="InvokeValue{T}"/>.
    /// </summary>
    public static int InvokeInt(object target, InvokeStack[] chain) => InvokeValue<int>(target, chain);

    /// <summary>
    /// As <see cref="Invoke(object, InvokeStack[])"/> with an answer of type <typeparamref name="T"/>: a chain of one
    /// read of an instance field or property of exactly that type reads it in place or through the getter, without
    /// the box (and the reflective call) a reflected read makes; any other chain runs through Invoke.
    /// </summary>
    public static T InvokeValue<T>(object target, InvokeStack[] chain)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (target is not null && ScriptAccessors.Reader<T>(target, chain) is { } reader)
        {
            return reader.Read(ScriptAccessors.Unwrapped(target)!);
        }

        return (T)Invoke(target!, chain)!;
    }

    /// <summary>
    /// Writes <paramref name="value"/> to the field a one-step field chain (with no written value) names: in place
    /// when the field is an instance field of exactly that type, otherwise as the chain would with that value.
    /// </summary>
    public static void SetValue<T>(object target, InvokeStack[] chain, T value)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (target is not null && ScriptAccessors.Writer<T>(target, chain) is { } writer)
        {
            writer.Write(ScriptAccessors.Unwrapped(target)!, value);
            return;
        }

        Invoke(target!, WithParam(chain, [value]));
    }

    /// <summary>
    /// Calls the method a one-step method chain (with no arguments) names with <paramref name="a"/> and
    /// <paramref name="b"/>: through a delegate when it is an instance method taking exactly those types and
    /// returning nothing, otherwise through the chain with those arguments.
    /// </summary>
    public static void InvokeAction<T1, T2>(object target, InvokeStack[] chain, T1 a, T2 b)
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (target is not null && ScriptAccessors.Caller<T1, T2>(target, chain) is { } caller)
        {
            caller.Call(ScriptAccessors.Unwrapped(target)!, a, b);
            return;
        }

        Invoke(target!, WithParam(chain, [a, b]));
    }

    private static InvokeStack[] WithParam(InvokeStack[] chain, List<object?> param)
    {
        var copy = (InvokeStack[])chain.Clone();
        copy[^1].param = param;
        return copy;
    }

    /// <summary>The first public field of that name from the type up its base types, or none.</summary>
    public static FieldInfo? GetField(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Fields.TryGetValue((type, name), out var known))
        {
            return known;
        }

        return Fields[(type, name)] = FindField(type, name);
    }

    /// <summary>The first public property of that name from the type up its base types, or none.</summary>
    public static PropertyInfo? GetProperty(Type type, string name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Properties.TryGetValue((type, name), out var known))
        {
            return known;
        }

        return Properties[(type, name)] = FindProperty(type, name);
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetField(name, MemberFlags) is { } field)
            {
                return field;
            }
        }

        return null;
    }

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetProperty(name, MemberFlags) is { } property)
            {
                return property;
            }
        }

        return null;
    }

    /// <summary>
    /// The first public method of that name from the type up its base types; with parameter types (present and not
    /// empty) only one whose parameters are exactly those types. None when nothing matches.
    /// </summary>
    public static MethodInfo? GetMethod(Type type, string name, Type?[]? paramTypes)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (paramTypes == null || paramTypes.Length == 0)
            {
                if (t.GetMethod(name, MemberFlags) is { } byName)
                {
                    return byName;
                }

                continue;
            }

            foreach (var method in t.GetMethods(MemberFlags))
            {
                if (method.Name == name && ParametersAre(method, paramTypes))
                {
                    return method;
                }
            }
        }

        return null;
    }

    /// <summary>The integer of an enum value from the script; any other value must be a boxed 32-bit integer.</summary>
    public static int GetHotEnumValue(object value)
    {
        if (value is Enum && s_AppDomain?.IsHotType(value.GetType()) == true)
        {
            return Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
        }

        return (int)value;
    }

    /// <summary>
    /// The integer of a named member of an enum given by full name; 0 for a type the domain does not hold. A member
    /// the enum lacks is an error naming both (never an arbitrary number).
    /// </summary>
    public static int GetHotEnumValue(string typeFullName, string memberName)
    {
        var type = s_AppDomain?.GetType(typeFullName);
        if (type == null)
        {
            return 0;
        }

        if (s_AppDomain!.IsHotType(type))
        {
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly);
            foreach (var field in fields)
            {
                if (field.Name == memberName)
                {
                    var constant = field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(null);
                    return Convert.ToInt32(constant, System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            if (fields.Length == 0)
            {
                return 0;
            }

            throw new ArgumentException($"The script enum {typeFullName} has no member '{memberName}'.", nameof(memberName));
        }

        return Convert.ToInt32(Enum.Parse(type, memberName, ignoreCase: false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A new object of the named type (script types with their constructor run); a plain object when the name resolves nowhere.</summary>
    public static object CreateInstance(string typeFullName) =>
        DeserializeHandler.CreateInstance(SerializeFieldTool.GetTypeByFullName(typeFullName, false)!);

    /// <summary>The script's entry object ("GameMain" field "Instance"), cached while it is a live hosted behaviour.</summary>
    public static object? GameMainObj
    {
        get
        {
            if (m_GameMain != null && !IsLiveBehaviour(m_GameMain))
            {
                m_GameMain = null;
            }

            m_GameMain ??= Invoke("GameMain", GameMainChain);
            return m_GameMain;
        }
    }

    public static object? GGameMsgProcessObj =>
        Cached(ref gGameMsgProcessOwnerObj, ref m_GGameMsgProcessObj, "Core.GGameMsgProcess", new("GetInstance", InvokeType.Method));

    public static object? SceneMgrObj => Cached(ref SceneMgrOwnerObj, ref m_SceneMgrObj, "SceneMgr", new("Instance", InvokeType.Property));

    /// <summary>The script's resource manager; none unless it is a live hosted behaviour.</summary>
    public static HotBehaviourAdapter? ResourcesInstantiateManager
    {
        get
        {
            var main = GameMainObj;
            if (!ReferenceEquals(ResourcesInstantiateManagerOwnerObj, main))
            {
                m_ResourcesInstantiateManagerObj = null;
            }

            if (EngineObject.IsNone(m_ResourcesInstantiateManagerObj))
            {
                ResourcesInstantiateManagerOwnerObj = main;
                m_ResourcesInstantiateManagerObj = Invoke("ResourcesInstantiateManager", [new("Instance", InvokeType.Property)]) as HotBehaviourAdapter;
            }

            return m_ResourcesInstantiateManagerObj;
        }
    }

    public static object? ClientPacketMgrObj =>
        Cached(ref ClientPacketMgrOwnerObj, ref m_ClientPacketMgrObj, "ClientPacketMgr", new("getInstance", InvokeType.Method));

    public static object? DataPoolObj => Cached(ref DataPoolOwnerObj, ref m_DataPoolObj, "DataPool", new("Instance", InvokeType.Property));

    public static object? AccontModelObj => Cached(ref AccontModelOwnerObj, ref m_AccontModelObj, "AccontModel", new("Instance", InvokeType.Property));

    /// <summary>The value of the script's "NotiConst" field of that name.</summary>
    public static object? NotiConst_Value(string fieldName) =>
        Invoke("NotiConst", [new(fieldName, InvokeType.Field)]);

    /// <summary>The script's login-notice routine; none when the script gives anything else.</summary>
    public static System.Collections.IEnumerator? GetLoginNotice() =>
        Invoke("DataManager", [new("Instance", InvokeType.Property), new("GetLoginNotice_Enumer", InvokeType.Method)]) as System.Collections.IEnumerator;

    public static void ShowServerSelect() => Invoke("ChangeAreaPageControl", [new("ShowSerSelectUI", InvokeType.Method)]);

    /// <summary>Calls the entry object's "InitGameData"; fails with a null reference while there is no entry object.</summary>
    public static void InitGameData() => Invoke(GameMainObj!, [new("InitGameData", InvokeType.Method)]);

    private static object? Cached(ref object? owner, ref object? cache, string className, InvokeStack step)
    {
        var main = GameMainObj;
        if (!ReferenceEquals(owner, main))
        {
            cache = null;
        }

        if (cache == null)
        {
            owner = main;
            cache = Invoke(className, [step]);
        }

        return cache;
    }

    private static bool IsLiveBehaviour(object value) => value is HotBehaviourAdapter behaviour && !EngineObject.IsNone(behaviour);

    private static object? RunStep(Type type, object? target, ref InvokeStack step, bool byObject)
    {
        switch (step.invokeType)
        {
            case InvokeType.Method:
                return RunMethod(type, target, ref step, byObject);
            case InvokeType.Property:
                {
                    var property = GetProperty(type, step.Name)
                        ?? throw new MissingMemberException(type.FullName, step.Name);
                    if (step.param is { } written)
                    {
                        property.SetValue(target, ScriptValues.ToScript(written[0], property.PropertyType));
                        return target;
                    }

                    return property.GetValue(target);
                }

            case InvokeType.Field:
                {
                    var field = GetField(type, step.Name)
                        ?? throw new MissingFieldException(type.FullName, step.Name);
                    if (step.param is { } written)
                    {
                        field.SetValue(target, ScriptValues.ToScript(written[0], field.FieldType));
                        return target;
                    }

                    return field.GetValue(target);
                }

            default:
                return target;
        }
    }

    private static object? RunMethod(Type type, object? target, ref InvokeStack step, bool byObject)
    {
        MethodInfo? method;
        var args = step.param;
        if (step.paramFullName != null)
        {
            var names = step.paramFullName;
            var types = new Type?[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                types[i] = byObject ? ParameterTypeStrict(names[i]) : ParameterType(names[i]);
            }

            args ??= [];

            // The caller's own list grows, so it sees the padding (a longer list is not shortened).
            while (args.Count < names.Length)
            {
                args.Add(null);
            }

            method = GetMethod(type, step.Name, types);
        }
        else
        {
            method = GetMethod(type, step.Name, null);
        }

        if (method == null)
        {
            throw new MissingMethodException(type.FullName, step.Name);
        }

        object?[]? values = null;
        if (args != null)
        {
            values = args.ToArray();
            var parameters = method.GetParameters();
            for (var i = 0; i < values.Length && i < parameters.Length; i++)
            {
                values[i] = ScriptValues.ToScript(values[i], parameters[i].ParameterType);
            }
        }

        return method.Invoke(method.IsStatic ? null : target, BindingFlags.DoNotWrapExceptions, null, values, null);
    }

    private static Type? ParameterType(string name) => s_AppDomain?.GetType(name) ?? ProgramTypes.Find(name);

    // Chains on objects look parameter types up in the domain; class-library names are known to every domain.
    private static Type ParameterTypeStrict(string name) =>
        ParameterType(name) ?? throw new KeyNotFoundException($"The script domain does not know the type '{name}'.");

    private static bool ParametersAre(MethodInfo method, Type?[] types)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != types.Length)
        {
            return false;
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            if (types[i] == null || parameters[i].ParameterType != types[i])
            {
                return false;
            }
        }

        return true;
    }

    private static void ReleaseCaches()
    {
        m_GameMain = null;
        gGameMsgProcessOwnerObj = m_GGameMsgProcessObj = null;
        SceneMgrOwnerObj = m_SceneMgrObj = null;
        ResourcesInstantiateManagerOwnerObj = null;
        m_ResourcesInstantiateManagerObj = null;
        ClientPacketMgrOwnerObj = m_ClientPacketMgrObj = null;
        DataPoolOwnerObj = m_DataPoolObj = null;
        AccontModelOwnerObj = m_AccontModelObj = null;
        Properties.Clear();
        Fields.Clear();
        ScriptAccessors.Clear();
    }
}
