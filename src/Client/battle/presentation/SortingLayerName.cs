namespace Client.Battle.Presentation;

/// <summary>The render layers, applied to a renderer by the enumerator's name.</summary>
public enum SortingLayerName
{
    Default = 0,
    Environment = 1,
    Army = 2,
    FX = 3,
}
