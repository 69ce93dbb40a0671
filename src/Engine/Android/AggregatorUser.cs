namespace Engine.Android;

/// <summary>The account the aggregator logged in.</summary>
public sealed record AggregatorUser(string Uid, string UserName, string Token);
