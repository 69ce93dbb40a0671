namespace Client.Foundation;

/// <summary>The flight path of a projectile.</summary>
public enum BulletPathType
{
    stretchNormal = 0,
    lineNormal = 1,
    slerpCurve = 2,
}
