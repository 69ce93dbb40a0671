namespace Client.Battle.Presentation;

/// <summary>The render layers, applied to renderers by the member's name.</summary>
public enum SortingLayerName
{
    Default = 0,
    Environment = 1,
    Army = 2,
    FX = 3,
}
