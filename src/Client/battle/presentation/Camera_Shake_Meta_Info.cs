using Engine.Animation;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>A camera shake: offsets over the shake's seconds (it ends at the x curve's last key), with multipliers.</summary>
public sealed class Camera_Shake_Meta_Info : DataAsset
{
    public int index;
    public KeyframeCurve xOffsetCurve = new();
    public KeyframeCurve yOffsetCurve = new();
    public float xRate = 1f;
    public float yRate = 1f;
}
