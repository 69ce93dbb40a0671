namespace Client.Launch;

/// <summary>Raised at an armed crash point of the update (tests only): the work stops as if the process had died.</summary>
public sealed class UpdateKilledException : Exception
{
    public UpdateKilledException()
        : base("update stopped at a crash point")
    {
    }

    public UpdateKilledException(string message)
        : base(message)
    {
    }

    public UpdateKilledException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
