namespace Engine.Android;

/// <summary>Where the aggregator's client library is plugged in; a recording stand-in by default.</summary>
public static class AggregatorSdk
{
    public static IAggregatorSdk Current { get; set; } = new RecordingAggregatorSdk();
}
