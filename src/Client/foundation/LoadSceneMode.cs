namespace Client.Foundation;

/// <summary>How a scene load treats the scene already loaded.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
