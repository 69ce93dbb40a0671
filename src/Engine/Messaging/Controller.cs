using Engine.Core;

namespace Engine.Messaging;

/// <summary>
/// The facade's command controller: a message goes to a new instance of the command class registered for its name,
/// or else to every view registered for the name, in registration order. Delivery walks a snapshot, so a view may
/// register or remove views while it handles a message. The controller holds its own lock while it delivers.
/// </summary>
public sealed class Controller
{
    private readonly Dictionary<string, Type> commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IView[]> views = new(StringComparer.Ordinal);
    private readonly Lock sync = new();

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Makes the controller ready; registrations made before stay.</summary>
    public void Initialize() => IsInitialized = true;

    /// <summary>Registers a command class (an <see cref="ICommand"/> with a constructor without arguments) for a name.</summary>
    public void RegisterCommand(string name, Type commandType)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(commandType);
        if (!typeof(ICommand).IsAssignableFrom(commandType) || commandType.IsAbstract ||
            commandType.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException(commandType.FullName + " is not a command class with a constructor without arguments.", nameof(commandType));
        }

        lock (sync)
        {
            commands[name] = commandType;
        }
    }

    /// <summary>Removes the command class of a name; an unknown name changes nothing.</summary>
    public void RemoveCommand(string name)
    {
        lock (sync)
        {
            commands.Remove(name);
        }
    }

    /// <summary>Whether a command class is registered for a name.</summary>
    public bool HasCommand(string name)
    {
        lock (sync)
        {
            return commands.ContainsKey(name);
        }
    }

    /// <summary>Registers <paramref name="view"/> for every name of <paramref name="names"/> (once per name).</summary>
    public void RegisterViewCommand(IView view, IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(names);
        lock (sync)
        {
            foreach (var name in names)
            {
                if (name is null)
                {
                    continue;
                }

                if (!views.TryGetValue(name, out var list))
                {
                    views[name] = [view];
                }
                else if (Array.IndexOf(list, view) < 0)
                {
                    views[name] = [.. list, view];
                }
            }
        }
    }

    /// <summary>Removes <paramref name="view"/> from every name of <paramref name="names"/>.</summary>
    public void RemoveViewCommand(IView view, IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(names);
        lock (sync)
        {
            foreach (var name in names)
            {
                if (name is null || !views.TryGetValue(name, out var list))
                {
                    continue;
                }

                var index = Array.IndexOf(list, view);
                if (index < 0)
                {
                    continue;
                }

                if (list.Length == 1)
                {
                    views.Remove(name);
                }
                else
                {
                    var shrunk = new IView[list.Length - 1];
                    Array.Copy(list, 0, shrunk, 0, index);
                    Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
                    views[name] = shrunk;
                }
            }
        }
    }

    /// <summary>How many views are registered for a name.</summary>
    public int ViewCount(string name)
    {
        lock (sync)
        {
            return views.TryGetValue(name, out var list) ? list.Length : 0;
        }
    }

    /// <summary>Drops the views and command classes that come from <paramref name="assembly"/> (before it unloads).</summary>
    public void RemoveViewsOf(System.Reflection.Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (sync)
        {
            foreach (var name in views.Keys.ToArray())
            {
                var kept = Array.FindAll(views[name], v => v.GetType().Assembly != assembly);
                if (kept.Length == 0)
                {
                    views.Remove(name);
                }
                else
                {
                    views[name] = kept;
                }
            }

            foreach (var name in commands.Keys.ToArray())
            {
                if (commands[name].Assembly == assembly)
                {
                    commands.Remove(name);
                }
            }
        }
    }

    /// <summary>Drops every command and view registration.</summary>
    public void Clear()
    {
        lock (sync)
        {
            commands.Clear();
            views.Clear();
        }
    }

    /// <summary>
    /// Delivers <paramref name="message"/>. A view that throws is logged and the other views still get the message;
    /// a failing command is logged too. A name nobody registered for is delivered to nobody.
    /// </summary>
    public void ExecuteCommand(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (sync)
        {
            if (commands.TryGetValue(message.Name, out var commandType))
            {
                try
                {
                    ((ICommand)Activator.CreateInstance(commandType)!).Execute(message);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Command for message \"" + message.Name + "\" failed");
                }

                return;
            }

            if (!views.TryGetValue(message.Name, out var list))
            {
                return;
            }

            foreach (var view in list)
            {
                try
                {
                    view.OnMessage(message);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "View " + view.GetType().Name + " failed on message \"" + message.Name + "\"");
                }
            }
        }
    }
}
