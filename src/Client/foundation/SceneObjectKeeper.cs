using Engine.Core;

namespace Client.Foundation;

/// <summary>Marks this system's singletons to live across scene loads.</summary>
internal static class SceneObjectKeeper
{
    public static void Keep(SceneObject sceneObject) => SceneManager.KeepAcrossSceneLoads(sceneObject);
}
