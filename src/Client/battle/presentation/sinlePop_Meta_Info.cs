using System.Numerics;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>The profile of a word (kinds 5 to 8): one glyph centred on the drifted start.</summary>
public sealed class sinlePop_Meta_Info : mPopEntry_Meta_Info_3
{
    public Vector3[] GetVertexKeyFrameArray(Vector3 initPos, bool isFacingRight, float timePoint)
    {
        var corners = new Vector3[4];
        Pose(initPos, isFacingRight, 0f, timePoint, corners);
        return corners;
    }

    public void Fill(Vector3 initPos, bool isFacingRight, List<Vector3> vertex, List<Vector3> vertex1, List<Vector4> vertex2, List<Vector2> vertex3, List<Color> cols) =>
        FillQuad(initPos, isFacingRight, 0f, vertex, vertex1, vertex2, vertex3, cols);
}
