using System.Numerics;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>The layout of a floating cannon.</summary>
public sealed class FuYouPao_Meta_Info : DataAsset
{
    public Vector3 localPos;
    public Vector3 localScale;
}
