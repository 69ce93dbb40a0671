using System.Numerics;
using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>The placement of a screen effect, stored beside its template at the template's path + "_MetaInfo".</summary>
public sealed class SkillFx_Meta_Info : DataAsset
{
    public bool isLoop;
    public bool needBindingLocalPos;
    public Vector3 spawnPos;
    public Vector3 spawnRotation;
    public Vector3 spawnScale = Vector3.One;
}
