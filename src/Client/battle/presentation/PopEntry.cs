using System.Numerics;

namespace Client.Battle.Presentation;

/// <summary>One queued floating number.</summary>
public readonly record struct PopEntry(Vector3 Position, bool IsFacingRight, PopEntryType Kind, int Value);
