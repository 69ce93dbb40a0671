/// <summary>A derived probe behaviour, also tagged by an interface that lookups must not match.</summary>
public sealed class RpHero : RpUnit, IRpTag
{
}
