using Engine.Core;

namespace Engine.Messaging;

/// <summary>
/// Base of an application facade: managers kept by name (components live on the manager host object) and a command
/// controller that delivers named messages to command classes or registered views. Main thread only.
/// </summary>
public abstract class Facade
{
    /// <summary>Name of the manager host object made when none is set.</summary>
    public const string ManagerHostName = "AppGameManager";

    private readonly Dictionary<string, object> managers = new(StringComparer.Ordinal);

    // The last message sent under each name. Messages never change, so a view that kept one cannot tell it from
    // a new one with the same name and body: resending the same body reuses it instead of making one per send.
    private readonly Dictionary<string, Message> lastSent = new(16, StringComparer.Ordinal);
    private readonly Lock lastSentLock = new();

    /// <summary>The controller that delivers this facade's messages.</summary>
    public Controller Controller { get; } = new();

    /// <summary>
    /// The scene object that carries the component managers. A presentation object may take the role while it is
    /// enabled; when none is set (or it was destroyed), one named "AppGameManager" is made on the first component manager.
    /// </summary>
    public SceneObject? AppGameManager { get; set; }

    /// <summary>Stores <paramref name="manager"/> under <paramref name="name"/>; a name already present keeps its first object.</summary>
    public void AddManager(string name, object manager)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(manager);
        managers.TryAdd(name, manager);
    }

    /// <summary>
    /// The manager stored under <paramref name="name"/> when there is one; otherwise a new component
    /// <typeparamref name="T"/> on the manager host, stored under the name.
    /// </summary>
    public T AddManager<T>(string name)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(name);
        if (managers.TryGetValue(name, out var existing))
        {
            return existing as T ?? throw new InvalidCastException(
                "The manager \"" + name + "\" is a " + existing.GetType().Name + ", not a " + typeof(T).Name + ".");
        }

        if (EngineObject.IsNone(AppGameManager))
        {
            AppGameManager = new SceneObject(ManagerHostName);
        }

        var component = AppGameManager!.AddComponent<T>();
        managers[name] = component;
        return component;
    }

    /// <summary>The object stored under <paramref name="name"/> as <typeparamref name="T"/>; none when absent or of another type.</summary>
    public T? GetManager<T>(string name)
        where T : class =>
        name is not null && managers.TryGetValue(name, out var manager) ? manager as T : null;

    /// <summary>Drops the name; a component stored under it is destroyed.</summary>
    public void RemoveManager(string name)
    {
        if (name is null || !managers.Remove(name, out var manager))
        {
            return;
        }

        if (manager is Component component && component.IsAlive)
        {
            EngineObject.Destroy(component);
        }
    }

    /// <summary>Drops the managers that are objects of <paramref name="assembly"/>, and its views and commands (before it unloads).</summary>
    public void ForgetAssembly(System.Reflection.Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var name in managers.Keys.ToArray())
        {
            if (managers[name].GetType().Assembly == assembly)
            {
                managers.Remove(name);
            }
        }

        Controller.RemoveViewsOf(assembly);
        lock (lastSentLock)
        {
            // A kept message would keep its body, and with it the unloading assembly, alive.
            lastSent.Clear();
        }
    }

    /// <summary>Whether a manager is stored under <paramref name="name"/>.</summary>
    public bool HasManager(string name) => name is not null && managers.ContainsKey(name);

    /// <summary>Registers a command class for a message name.</summary>
    public void RegisterCommand(string commandName, Type commandType) => Controller.RegisterCommand(commandName, commandType);

    /// <summary>Removes the command class of a message name.</summary>
    public void RemoveCommand(string commandName) => Controller.RemoveCommand(commandName);

    /// <summary>Whether a command class is registered for a message name.</summary>
    public bool HasCommand(string commandName) => Controller.HasCommand(commandName);

    /// <summary>Registers a view for the message names.</summary>
    public void RegisterViewCommand(IView view, IReadOnlyList<string> commandNames) => Controller.RegisterViewCommand(view, commandNames);

    /// <summary>Removes a view from the message names.</summary>
    public void RemoveViewCommand(IView view, IReadOnlyList<string> commandNames) => Controller.RemoveViewCommand(view, commandNames);

    /// <summary>
    /// Delivers a message of <paramref name="message"/>'s name and <paramref name="body"/> at once, on the calling
    /// thread; a message without a name is logged and goes nowhere.
    /// </summary>
    public void SendMessageCommand(string message, object? body)
    {
        if (message is null)
        {
            Log.Error("Facade: a message without a name was sent; it goes nowhere");
            return;
        }

        Controller.ExecuteCommand(MessageFor(message, body));
    }

    /// <summary>
    /// Makes the message of <paramref name="name"/> with <paramref name="body"/> now, for a sender that sends that
    /// body again and again (a shared argument array), so its first send makes nothing.
    /// </summary>
    public void PrepareMessage(string name, object? body)
    {
        ArgumentNullException.ThrowIfNull(name);
        _ = MessageFor(name, body);
    }

    private Message MessageFor(string name, object? body)
    {
        lock (lastSentLock)
        {
            if (lastSent.TryGetValue(name, out var last) && ReferenceEquals(last.Body, body))
            {
                return last;
            }

            var made = new Message(name, body);
            lastSent[name] = made;
            return made;
        }
    }

    /// <summary>Readies the controller.</summary>
    protected virtual void InitFramework() => Controller.Initialize();
}
