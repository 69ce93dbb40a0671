using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>The profile of a number (kinds 0 to 4): glyphs side by side, the row centred on the start and spread by the horizontal scale.</summary>
public sealed class multoPop_Meta_Info : mPopEntry_Meta_Info_3
{
    /// <summary>The corners of glyph <paramref name="index"/> of a <paramref name="count"/>-glyph number at <paramref name="timePoint"/>.</summary>
    public Vector3[] GetVertexKeyFrameArray(Vector3 initPos, bool isFacingRight, int index, int count, float timePoint)
    {
        var corners = new Vector3[4];
        Pose(initPos, isFacingRight, LayoutOffset(index, count), timePoint, corners);
        return corners;
    }

    public void Fill(Vector3 initPos, bool isFacingRight, int index, int count, List<Vector3> vertex, List<Vector3> vertex1, List<Vector4> vertex2, List<Vector2> vertex3, List<Color> cols) =>
        FillQuad(initPos, isFacingRight, LayoutOffset(index, count), vertex, vertex1, vertex2, vertex3, cols);

    /// <summary>Glyph centres <c>width - width_interval</c> apart, glyph 0 leftmost whatever the facing.</summary>
    public float LayoutOffset(int index, int count) =>
        (index * width) - (index >= 1 ? index * width_interval : 0f) + (width / 2f) - (((count * width) - ((count - 1) * width_interval)) / 2f);
}
