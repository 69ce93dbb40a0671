namespace Engine.Tweening;

/// <summary>Called by a tween when it starts, steps or completes.</summary>
public delegate void TweenCallback();
