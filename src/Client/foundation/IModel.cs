namespace Client.Foundation;

/// <summary>Marker of the models the application facade holds by name.</summary>
public interface IModel;
