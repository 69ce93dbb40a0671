namespace Client.Battle.Presentation;

/// <summary>A hero's layout and animation profile; its contents come with the presentation.</summary>
public sealed class Hero_Meta_Info : Solider_Meta_Info
{
}
