namespace Engine.Android;

/// <summary>What the aggregator reports about a payment.</summary>
public sealed record AggregatorPayResult(string OrderId, string CpOrderId, string ExtraParam);
