namespace Client.Tests.Foundation;

/// <summary>A clock standing at a set UTC instant in a set time zone.</summary>
internal sealed class FixedClock(DateTimeOffset utcNow, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset UtcNow { get; set; } = utcNow;

    public override TimeZoneInfo LocalTimeZone => zone;

    public static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone("UTC" + hours, TimeSpan.FromHours(hours), "UTC" + hours, "UTC" + hours);

    public override DateTimeOffset GetUtcNow() => UtcNow;
}
