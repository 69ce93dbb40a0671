/// <summary>Extra attribute shares per hero id (medical and data bonuses).</summary>
public sealed class AttrAddManager
{
    public Dictionary<int, float> bonus = [];

    public float GetAttrAddNum(int soulId) => bonus.GetValueOrDefault(soulId);
}
