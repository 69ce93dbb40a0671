namespace Client.Tests.Foundation;

/// <summary>A theory that is skipped, with the reason shown, when the openssl command is not installed.</summary>
public sealed class NeedsOpenSslTheoryAttribute : TheoryAttribute
{
    public NeedsOpenSslTheoryAttribute()
    {
        if (!OpenSsl.Available)
        {
            Skip = "openssl is not installed; the cross-check against it is skipped";
        }
    }
}
