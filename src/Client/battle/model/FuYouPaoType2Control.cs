namespace Client.Battle.Model;

/// <summary>
/// The second floating-cannon kind: set up with an owner, a stat bag, a search radius, an attack frequency, two
/// keep-away distances and a life time. Nothing creates it yet and its attack does nothing.
/// </summary>
public sealed class FuYouPaoType2Control : SummonControl
{
    public HeroControl? owner;
    public FightData? fightData;
    public float searchRadius;
    public float atkFrequency;
    public float minKeepDistance;
    public float maxKeepDistance;
    public float liveTime;

    public void InitModel(HeroControl owner, FightData fightData, float searchRadius, float atkFrequency, float minKeepDistance, float maxKeepDistance, float liveTime)
    {
        this.owner = owner;
        this.fightData = fightData;
        this.searchRadius = searchRadius;
        this.atkFrequency = atkFrequency;
        this.minKeepDistance = minKeepDistance;
        this.maxKeepDistance = maxKeepDistance;
        this.liveTime = liveTime;
    }

    public override void OnatteckGoal()
    {
    }
}
