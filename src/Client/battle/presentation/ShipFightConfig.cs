using Engine.Resources;

namespace Client.Battle.Presentation;

/// <summary>Timings of the mother ships' entrance; the script reads them.</summary>
public sealed class ShipFightConfig : DataAsset
{
    public float EnterSceneTime = 1f;
    public float EnterSceneTime2 = 10f;
    public float EnterSceneTime3 = 10f;
    public float EnterSceneTime4 = 3f;
}
