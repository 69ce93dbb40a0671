using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>A hero highlight's settings: how many seconds it lasts.</summary>
public sealed class trigger_highlight_effect : DataAsset
{
    public float delay = 1.5f;
}
