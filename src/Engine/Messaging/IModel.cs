namespace Engine.Messaging;

/// <summary>Marker for the models an application facade keeps by name.</summary>
public interface IModel;
