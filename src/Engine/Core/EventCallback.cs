namespace Engine.Core;

/// <summary>An engine event's callback without arguments (UI events, scene-object events).</summary>
public delegate void EventCallback();
