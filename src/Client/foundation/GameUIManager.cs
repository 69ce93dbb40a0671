using System.Numerics;
using Engine.Core;

namespace Client.Foundation;

/// <summary>Screens made from templates under "UI/" below a UI root kept across scenes. Main thread only.</summary>
public sealed class GameUIManager : Component
{
    private static GameUIManager? instance;

    /// <summary>The scene object made for each screen.</summary>
    public readonly Dictionary<UI_id, SceneObject> uiItems = [];

    /// <summary>The resource folder of the templates.</summary>
    public string InitPath = "UI";

    private SceneObject? uiRoot;

    /// <summary>The manager; made on a new kept scene object "GameUIManager" when none is alive.</summary>
    public static GameUIManager Instance
    {
        get
        {
            if (IsNone(instance))
            {
                var host = new SceneObject(nameof(GameUIManager));
                SceneObjectExtension.KeepAcrossScenes(host);
                instance = host.AddComponent<GameUIManager>();
            }

            return instance!;
        }
    }

    /// <summary>The UI root: the template "UI/UIRoot" instantiated on first use and kept across scenes; none when it is no template.</summary>
    public SceneObject? UIRoot
    {
        get
        {
            if (IsNone(uiRoot))
            {
                uiRoot = HotResources.Load(InitPath + "/UIRoot") is SceneObject template ? Instantiate(template) : null;
                SceneObjectExtension.KeepAcrossScenes(uiRoot);
            }

            return uiRoot;
        }
    }

    /// <summary>Makes a screen from its template; none (with a warning) when that screen is already up.</summary>
    public SceneObject? SpawnUI(UI_id id)
    {
        Log.Info("SpawnUI" + id);
        if (uiItems.TryGetValue(id, out var existing))
        {
            if (!IsNone(existing))
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "is {0} aleady exits", id));
                return null;
            }

            // The screen was destroyed elsewhere: a dead entry must not block the screen for good.
            uiItems.Remove(id);
        }

        var screen = AddChildFromResource(InitPath + "/" + id);
        uiItems[id] = screen;
        return screen;
    }

    /// <summary>Instantiates the template at a resource path under the UI root.</summary>
    public SceneObject AddChildFromResource(string path) => AddChild(UIRoot, HotResources.Load(path) as SceneObject);

    /// <summary>Instantiates a template under a parent with a reset local transform and the parent's layer.</summary>
    public static SceneObject AddChild(SceneObject? parent, SceneObject? template)
    {
        ArgumentNullException.ThrowIfNull(template, nameof(template));
        var copy = Instantiate(template);
        if (!IsNone(copy) && !IsNone(parent))
        {
            var t = copy.Transform;
            t.SetParent(parent!.Transform, false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            copy.Layer = parent.Layer;
        }

        return copy;
    }

    /// <summary>Destroys a screen that is up; warns otherwise.</summary>
    public void DestroyUI(UI_id id)
    {
        if (uiItems.TryGetValue(id, out var screen) && !IsNone(screen))
        {
            uiItems.Remove(id);
            Destroy(screen);
            return;
        }

        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "is {0} not exits ?", id));
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
