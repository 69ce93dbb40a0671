namespace Client.Foundation;

/// <summary>The look of a projectile.</summary>
public enum BulletShapeType
{
    normal = 0,
    music_bullet = 1,
}
