namespace Engine.Android;

/// <summary>One activity method call a <see cref="RecordingAndroidActivity"/> received.</summary>
public sealed record ActivityCall(string Method, IReadOnlyList<object?> Args);
