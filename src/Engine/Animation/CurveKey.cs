namespace Engine.Animation;

/// <summary>One key of a <see cref="KeyCurve"/>: a value at a time with the slopes arriving and leaving.</summary>
public record struct CurveKey(float Time, float Value, float InTangent, float OutTangent);
