using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Foundation;

/// <summary>
/// The launch scene's debug component: its switches, copied when it wakes, enable the debug log and pick where it
/// goes. While the log is on and goes to the window, it draws the "ShowError" and "Clear" buttons and the error window.
/// </summary>
public class DebugManager : Component, IGuiClient
{
    /// <summary>Messages kept for the on-screen window; the oldest are dropped past this.</summary>
    public const int MaxErrorInfo = 1000;

    /// <summary>The debug log is active.</summary>
    public static bool StaticDebugEnable;

    /// <summary>Active debug messages go to the engine's log instead of the on-screen list.</summary>
    public static bool DebugEnableWindows;

    /// <summary>The collected messages, oldest first, at most <see cref="MaxErrorInfo"/>.</summary>
    public static List<string> errorInfoList = [];

    /// <summary>Set in the scene: the debug log is active.</summary>
    public bool bDebugEnable;

    /// <summary>Set in the scene: active messages go to the engine's log.</summary>
    public bool bDebugEnableWindows;

    /// <summary>The error window is open.</summary>
    public bool showDebugWindow;

    /// <summary>The window's area, as the last GUI pass gave it back.</summary>
    public Rect errorInfoWindowRect = new(80f, 20f, 800f, 2000f);

    /// <summary>The scroll position of the window's list.</summary>
    public Vector2 errorInfoPos;

    private Action<int>? drawWindow;

    /// <summary>Appends <paramref name="text"/> to the on-screen list (the oldest message goes past the bound).</summary>
    public static void Log(string text)
    {
        if (errorInfoList.Count >= MaxErrorInfo)
        {
            errorInfoList.RemoveRange(0, errorInfoList.Count - MaxErrorInfo + 1);
        }

        errorInfoList.Add(text);
    }

    /// <summary>The controls of this frame.</summary>
    public void OnGui()
    {
        if (!StaticDebugEnable || DebugEnableWindows)
        {
            return;
        }

        ImmediateGui.Space(40f);
        if (ImmediateGui.Button("ShowError"))
        {
            showDebugWindow = !showDebugWindow;
        }
        else if (ImmediateGui.Button("Clear"))
        {
            errorInfoList.Clear();
        }

        if (showDebugWindow)
        {
            drawWindow ??= DrawWindow;
            errorInfoWindowRect = ImmediateGui.Window(1, errorInfoWindowRect, drawWindow, "Debug Error Window");
        }
    }

    protected override void Awake()
    {
        StaticDebugEnable = bDebugEnable;
        DebugEnableWindows = bDebugEnableWindows;
        if (GetComponent<GuiLayer>() is null)
        {
            SceneObject.AddComponent<GuiLayer>();
        }
    }

    private void DrawWindow(int id)
    {
        errorInfoPos = ImmediateGui.BeginScrollView(errorInfoPos, true, 800f, 600f);
        ImmediateGui.Space(30f);
        foreach (var message in errorInfoList)
        {
            ImmediateGui.Label(message, 800f);
        }

        ImmediateGui.EndScrollView();
    }
}
