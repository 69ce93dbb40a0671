namespace Engine.Tweening;

/// <summary>A tween callback with one argument (the loop or step number).</summary>
public delegate void TweenCallback<in T>(T value);
