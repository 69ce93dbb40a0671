using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>
/// A pop-up animation profile: five curves sampled at four key times give each glyph four poses and opacities,
/// packed into one vertex-frame quad (see <see cref="VertexAnimation"/> for the channel layout). A profile with
/// fewer than four key times is refused when it loads (<see cref="IsUsable"/> false, one error line).
/// </summary>
public abstract class mPopEntry_Meta_Info_3 : DataAsset
{
    public KeyframeCurve x_offsetCurve = KeyframeCurve.Flat((0f, 0f), (1f, 0f), (2f, 0f), (3f, 0f));
    public KeyframeCurve y_offsetCurve = KeyframeCurve.Flat((0f, 0f), (1f, 6f), (2f, 7f), (3f, 8f));
    public KeyframeCurve x_scaleCurve = KeyframeCurve.Flat((0f, 0.3f), (1f, 1f), (2f, 1f), (3f, 1f));
    public KeyframeCurve y_scaleCurve = KeyframeCurve.Flat((0f, 0.3f), (1f, 1f), (2f, 1f), (3f, 1f));
    public KeyframeCurve alphaCurve = KeyframeCurve.Flat((0f, 1f), (1f, 1f), (2f, 0.5f), (3f, 0f));
    public float[] timePoint = [0f, 1f, 2f, 3f];
    public float width = 3f;
    public float width_interval;
    public float height = 3f;

    /// <summary>False when the profile cannot be sampled (fewer than four key times or a missing curve).</summary>
    [NotStored]
    public bool IsUsable => timePoint is { Length: >= 4 } && x_offsetCurve is not null && y_offsetCurve is not null
        && x_scaleCurve is not null && y_scaleCurve is not null && alphaCurve is not null;

    protected override void OnLoaded(IReadOnlyCollection<string> storedMembers)
    {
        if (!IsUsable)
        {
            Log.Error($"Pop-up profile \"{Name}\" needs 4 key times and five curves; it has {timePoint?.Length ?? 0} key times and is not used.");
        }
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) at time t, the row offset <paramref name="layout"/> applied.</summary>
    protected void Pose(Vector3 initPos, bool isFacingRight, float layout, float t, Span<Vector3> corners)
    {
        float xs = x_scaleCurve.Evaluate(t), ys = y_scaleCurve.Evaluate(t);
        float dir = isFacingRight ? 1f : -1f;
        Vector3 centre = initPos + new Vector3(x_offsetCurve.Evaluate(t) * dir, y_offsetCurve.Evaluate(t), 0f);
        centre.X += layout * xs;
        float hw = width / 2f * xs, hh = height / 2f * ys;
        corners[0] = centre + new Vector3(-hw, -hh, 0f);
        corners[1] = centre + new Vector3(-hw, hh, 0f);
        corners[2] = centre + new Vector3(hw, hh, 0f);
        corners[3] = centre + new Vector3(hw, -hh, 0f);
    }

    /// <summary>Appends one glyph's four vertex-frame vertices (all channels but the texture coordinates).</summary>
    protected void FillQuad(Vector3 initPos, bool isFacingRight, float layout, List<Vector3> vertex, List<Vector3> vertex1, List<Vector4> vertex2, List<Vector2> vertex3, List<Color> cols)
    {
        ArgumentNullException.ThrowIfNull(vertex);
        ArgumentNullException.ThrowIfNull(vertex1);
        ArgumentNullException.ThrowIfNull(vertex2);
        ArgumentNullException.ThrowIfNull(vertex3);
        ArgumentNullException.ThrowIfNull(cols);
        float t0 = timePoint[0], t1 = timePoint[1], t2 = timePoint[2], t3 = timePoint[3];
        Span<Vector3> p0 = stackalloc Vector3[4];
        Span<Vector3> p1 = stackalloc Vector3[4];
        Span<Vector3> p2 = stackalloc Vector3[4];
        Span<Vector3> p3 = stackalloc Vector3[4];
        Pose(initPos, isFacingRight, layout, t0, p0);
        Pose(initPos, isFacingRight, layout, t1, p1);
        Pose(initPos, isFacingRight, layout, t2, p2);
        Pose(initPos, isFacingRight, layout, t3, p3);

        // Opacities go through bytes, as a vertex colour stores them.
        var alphas = Color.FromBytes(
            Color.ToByte(alphaCurve.Evaluate(t1)), Color.ToByte(alphaCurve.Evaluate(t2)), Color.ToByte(alphaCurve.Evaluate(t3)), Color.ToByte(alphaCurve.Evaluate(t0)));
        for (int k = 0; k < 4; k++)
        {
            vertex.Add(p0[k]);
            vertex1.Add(new Vector3(p1[k].X, p1[k].Y, t1));
            vertex2.Add(new Vector4(p2[k].X, p2[k].Y, t2, p3[k].X));
            vertex3.Add(new Vector2(p3[k].Y, t3));
            cols.Add(alphas);
        }
    }
}
