namespace Engine.Core;

/// <summary>An engine event's callback with one argument.</summary>
public delegate void EventCallback<in T0>(T0 arg0);
