namespace VuqPlotData;

/// <summary>The kind of a move of the scene container or an actor.</summary>
public enum ShotDynType
{
    Linear = 0,
    Fast_Slow = 1,
    Slow_Fast = 2,
    Slow_Fast_Slow = 3,
}
