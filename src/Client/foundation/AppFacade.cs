using Engine.Messaging;

namespace Client.Foundation;

/// <summary>The application-wide message facade: named managers and named messages to registered views.</summary>
public class AppFacade : Facade
{
    private static AppFacade? instance;

    /// <summary>Models by name; set by <see cref="StartUp"/>.</summary>
    public Dictionary<string, IModel>? m_modelMap;

    /// <summary>The one facade, made on first read.</summary>
    public static AppFacade Instance => instance ??= new AppFacade();

    /// <summary>The facade when one was made; none otherwise.</summary>
    internal static AppFacade? Current => instance;

    /// <summary>Drops the facade so the next read makes a fresh one (a new world in tests).</summary>
    internal static void Reset() => instance = null;

    /// <summary>Sets a new empty model map and readies the controller. The script calls it.</summary>
    public void StartUp()
    {
        m_modelMap = new Dictionary<string, IModel>(StringComparer.Ordinal);
        InitFramework();
    }
}
