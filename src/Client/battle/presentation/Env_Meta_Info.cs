using System.Numerics;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>A battle map's camera placement: the rig's position and the camera's orthographic size.</summary>
public sealed class Env_Meta_Info : DataAsset
{
    public Vector3 CameraPos = new(63f, 24f, -10f);
    public int CamerzSize = 29;
}
