/*
 * Draws two debug buttons and forwards a press to the assigned test object, handing the renderer
 * list over only on pause; with no test assigned a press does nothing.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Battle.Presentation;

/// <summary>Debug aid: "Pause" and "Resume" buttons that start and stop <see cref="TestRenderImage"/> on a list of renderers.</summary>
public sealed class PauseEffect : Component, IGuiClient
{
    /// <summary>
    /// PauseEffect2 draws its own buttons at these same two rectangles, so moving one moves both.
    /// </summary>
    public static readonly Rect PauseArea = new(10f, 10f, 150f, 100f);
    public static readonly Rect ResumeArea = new(10f, 200f, 150f, 100f);

    public List<Renderer> list = [];
    public TestRenderImage? test;

    public void OnGui()
    {
        if (ImmediateGui.Button(PauseArea, "Pause"))
        {
            test?.StartBlackCausePause(list);
        }

        if (ImmediateGui.Button(ResumeArea, "Resume"))
        {
            test?.StopBlackPause();
        }
    }

    protected override void Awake()
    {
        if (GetComponent<GuiLayer>() is null)
        {
            SceneObject.AddComponent<GuiLayer>();
        }
    }
}
