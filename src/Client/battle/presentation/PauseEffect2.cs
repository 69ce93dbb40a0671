using Client.Foundation;
using Engine.Core;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>
/// Debug aid: puts the script in its debug scene mode when it wakes, and offers "Pause" and "Resume" buttons that
/// send the script's own pause and resume notices through its facade. A script without those members makes a button
/// do nothing but write one warning.
/// </summary>
public sealed class PauseEffect2 : Component, IGuiClient
{
    private static readonly string[] CommandTypes = ["System.String", "System.Object"];

    public void OnGui()
    {
        if (ImmediateGui.Button(PauseEffect.PauseArea, "Pause"))
        {
            Send("pause");
        }

        if (ImmediateGui.Button(PauseEffect.ResumeArea, "Resume"))
        {
            Send("resume");
        }
    }

    protected override void Awake()
    {
        if (GetComponent<GuiLayer>() is null)
        {
            SceneObject.AddComponent<GuiLayer>();
        }

        Script(() => ScriptRuntimeManager.Invoke("AppConst", [new InvokeStack("DebugSceneMode", InvokeType.Field, [true])]));
    }

    // The notice named by the script's NotiConst field, sent as AppFacade.Instance.SendMessageCommand(notice, null).
    private static void Send(string field) => Script(() =>
    {
        var notice = ScriptRuntimeManager.Invoke("NotiConst", [new InvokeStack(field, InvokeType.Field)]);
        ScriptRuntimeManager.Invoke("AppFacade", [new InvokeStack("Instance", InvokeType.Property), new InvokeStack("SendMessageCommand", InvokeType.Method, [notice, null], CommandTypes)]);
    });

    private static void Script(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is MissingMemberException or ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
        {
            Log.Warning("debug pause: " + e.Message);
        }
    }
}
