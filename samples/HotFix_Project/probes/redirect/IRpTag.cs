/// <summary>A script interface: component lookups by it find nothing.</summary>
public interface IRpTag
{
}
