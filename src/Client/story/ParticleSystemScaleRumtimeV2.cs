using System.Collections;

namespace Client.Story;

/// <summary>Takes its particle references when it starts; nothing more.</summary>
public sealed class ParticleSystemScaleRumtimeV2 : UiParticleBase
{
    protected override IEnumerator? Start()
    {
        TakeReferences();
        return null;
    }
}
