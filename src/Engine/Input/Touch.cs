using System.Numerics;

namespace Engine.Input;

/// <summary>A touch (the left mouse button stands in for finger 0): screen position from the bottom-left, movement this frame, phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
