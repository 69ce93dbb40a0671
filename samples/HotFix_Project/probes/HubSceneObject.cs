using Client.ScriptHost;
using Engine.Core;

/// <summary>Finds the scene object that carries a script component (until the host redirects such calls itself).</summary>
public static class HubSceneObject
{
    public static SceneObject Of(Component script)
    {
        foreach (var root in SceneManager.ActiveScene.GetRootObjects())
        {
            foreach (var carrier in root.GetComponentsInChildren<HotBehaviourAdapter>(true))
            {
                if (carrier.HotInstance == script)
                {
                    return carrier.SceneObject;
                }
            }
        }

        throw new InvalidOperationException("not hosted");
    }
}
