/*
 * Sets up the camera, pointer and log capture that button tests need, and turns a scene object
 * into a click. Click projects the object's world position through Camera, feeds that screen point
 * to the host's input and steps one frame, so a test can assert straight after it.
 */
using System.Numerics;
using Client.Tests.Foundation;
using Engine.Core;
using Engine.Headless;
using Engine.Rendering;
using Engine.Ui;

namespace Client.Tests.Story;

/// <summary>A headless world with a toolkit camera (10 units high) and the pointer that presses buttons.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = HeadlessHost.Start();
        Log = new LogCapture();
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<UiCamera>();
        new SceneObject("UiPointer").AddComponent<UiPointer>();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public Camera Camera { get; }

    /// <summary>A button of 2 × 1 units at <paramref name="at"/>.</summary>
    public static Button Button(string name, Vector3 at, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        // With a parent this is an offset from it; without one, local and world position are the
        // same.
        obj.Transform.LocalPosition = at;
        var button = obj.AddComponent<Button>();
        button.Size = new Vector2(2f, 1f);
        return button;
    }

    /// <summary>Where the player touches an object on screen.</summary>
    public Vector2 ScreenOf(SceneObject obj)
    {
        var p = Camera.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public void Click(SceneObject obj)
    {
        Host.Input.Click(ScreenOf(obj));
        // The click is only input until a frame runs; without this step the pointer would have had
        // no update in which to act on it.
        Host.StepFrames(1);
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, so the capture ends while the host is still
        // up.
        Log.Dispose();
        Host.Dispose();
    }
}
