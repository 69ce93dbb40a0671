namespace Engine.Core;

/// <summary>Whether a message by name must find a method on the object.</summary>
public enum SendMessageOptions
{
    /// <summary>Logs an error when no component has the method.</summary>
    RequireReceiver = 0,

    /// <summary>Quietly does nothing when no component has the method.</summary>
    DontRequireReceiver = 1,
}
