namespace Client.Battle.Presentation;

/// <summary>A spawned effect; here only the type, which script callbacks take.</summary>
public interface IEffect
{
}
