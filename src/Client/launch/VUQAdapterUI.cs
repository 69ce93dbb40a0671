using Engine.Core;
using Engine.Ui;

namespace Client.Launch;

/// <summary>Narrows its layout rectangle once on screens wider than 16:9, so the publisher's screens keep their shape.</summary>
public sealed class VUQAdapterUI : Component
{
    private const float Wide = 16f / 9f;

    protected override System.Collections.IEnumerator? Start()
    {
        var aspect = Screen.Width / (float)Screen.Height;
        if (aspect > Wide && SceneObject.GetComponent<Widget>() is { } rect)
        {
            var size = rect.Size;
            rect.Size = new System.Numerics.Vector2(size.X * (Wide / aspect), size.Y);
        }

        return null;
    }
}
