using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests.Resources;

public sealed class TuningData : DataAsset
{
    public float speed;
    public int[] steps = [];
    public Texture2D? picture;
}
