/// <summary>An enum without members: every member name reads as 0.</summary>
public enum EmptyEnum
{
}
