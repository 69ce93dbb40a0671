using Engine.Core;
using Engine.Routines;

namespace Client.Foundation;

/// <summary>A scene load in progress; a routine that yields it resumes once the scene is loaded. Main thread only.</summary>
public sealed class SceneLoadOperation : CustomWait
{
    private readonly string sceneName;

    internal SceneLoadOperation(string sceneName)
    {
        this.sceneName = sceneName;
        SceneManager.SceneLoaded += OnLoaded;
    }

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : 0f;

    public override bool KeepWaiting => !isDone;

    private void OnLoaded(Scene scene)
    {
        if (scene.Name != sceneName)
        {
            return;
        }

        isDone = true;
        SceneManager.SceneLoaded -= OnLoaded;
    }
}
