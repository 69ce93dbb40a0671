using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>A melee hit's spark list: each spark's template name, delay in frames (30 a second) and angle in degrees.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record type is reached by this name.")]
public sealed class trigger_jinzhan_baodian_effect : DataAsset
{
    public List<BaoDian> baodians = [];

    public sealed class BaoDian
    {
        public string fxName = string.Empty;
        public float delay;
        public float angle;
    }
}
