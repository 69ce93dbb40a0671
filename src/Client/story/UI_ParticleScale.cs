using System.Collections;
using Engine.Ui;

namespace Client.Story;

/// <summary>Takes its particle references and UI root when it starts; nothing more.</summary>
public sealed class UI_ParticleScale : UiParticleBase
{
    public UiRoot? uiRoot;

    protected override IEnumerator? Start()
    {
        TakeReferences();
        uiRoot = UiRoot.Above(SceneObject);
        return null;
    }
}
