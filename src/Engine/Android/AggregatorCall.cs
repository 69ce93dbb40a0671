namespace Engine.Android;

/// <summary>One call a <see cref="RecordingAggregatorSdk"/> received, with the records it carried.</summary>
public sealed record AggregatorCall(string Name, AggregatorOrder? Order = null, AggregatorRole? Role = null);
