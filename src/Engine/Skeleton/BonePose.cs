namespace Engine.Skeleton;

/// <summary>A bone's current place, turn (degrees) and scale in its parent's space.</summary>
public struct BonePose
{
    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }
}
