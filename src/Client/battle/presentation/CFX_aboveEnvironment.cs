using Engine.Core;
using Engine.Rendering;

namespace Client.Battle.Presentation;

/// <summary>On each enable, puts the renderers of its object and active descendants on "Environment".</summary>
public sealed class CFX_aboveEnvironment : Component
{
    [NonSerialized]
    private readonly List<Renderer> scratch = [];

    protected override void OnEnable() => FixedRenderLayer.Apply(Transform, SortingLayers.Environment, scratch);
}
