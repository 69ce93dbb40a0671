namespace Engine.Android;

/// <summary>An order handed to the aggregator's pay; fields the game leaves unset stay null.</summary>
public sealed class AggregatorOrder
{
    public string? GoodsId { get; set; }

    public string? GoodsName { get; set; }

    public string? GoodsDesc { get; set; }

    public string? Quantifier { get; set; }

    public string? CallbackUrl { get; set; }

    public double Amount { get; set; }

    public double Price { get; set; }

    public int Count { get; set; }

    public string? CpOrderId { get; set; }

    public string? ExtrasParams { get; set; }
}
