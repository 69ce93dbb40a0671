using Engine.Animation;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>The pooled pop-up renderer's profile: five curves; an entry lives as long as the longest of them.</summary>
public sealed class mPopEntry_Meta_Info : DataAsset
{
    public KeyframeCurve x_offsetCurve = KeyframeCurve.Flat((0f, 0f), (0.8f, 8f));
    public KeyframeCurve y_offsetCurve = KeyframeCurve.Flat((0f, 0f), (0.8f, 8f));
    public KeyframeCurve alphaCurve = KeyframeCurve.Flat((0f, 0.5f), (0.3f, 1f), (0.8f, 1f));
    public KeyframeCurve x_scaleCurve = KeyframeCurve.Flat((0f, 0f), (0.3f, 8f), (0.8f, 8f));
    public KeyframeCurve y_scaleCurve = KeyframeCurve.Flat((0f, 0f), (0.3f, 8f), (0.8f, 8f));

    public float getTotalRuningTime =>
        Math.Max(Math.Max(Math.Max(x_offsetCurve.LastTime, y_offsetCurve.LastTime), Math.Max(x_scaleCurve.LastTime, y_scaleCurve.LastTime)), alphaCurve.LastTime);
}
