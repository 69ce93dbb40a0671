using Engine.Core;

namespace Client.Story;

/// <summary>Hides an object when it wakes and shows it again after <see cref="countDown"/> seconds of game time.</summary>
public sealed class SetInvokeWidget : Component
{
    public float countDown;
    public SceneObject? go;

    public void SetBtnEnable()
    {
        if (!IsNone(go))
        {
            go.SetActive(true);
        }
    }

    protected override void Awake()
    {
        if (!IsNone(go))
        {
            go.SetActive(false);
        }

        Invoke(nameof(SetBtnEnable), countDown);
    }
}
