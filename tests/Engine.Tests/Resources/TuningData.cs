// Stored members are public fields, as game code declares them; they are what these fixtures exercise.
#pragma warning disable CA1051
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class TuningData : DataAsset
{
    public float speed;
    public int[] steps = [];
    public Texture2D? picture;
}
