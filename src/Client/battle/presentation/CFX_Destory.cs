using Engine.Core;

namespace Client.Battle.Presentation;

/// <summary>Ends an effect on request: tells <see cref="destroySignal"/>, then destroys <see cref="reallyDestroy"/> or, without one, its own object.</summary>
public sealed class CFX_Destory : Component
{
    public Action<SceneObject>? destroySignal;
    public SceneObject? reallyDestroy;

    public void CustomDestroy()
    {
        destroySignal?.Invoke(SceneObject);
        Destroy(IsNone(reallyDestroy) ? SceneObject : reallyDestroy);
    }
}
