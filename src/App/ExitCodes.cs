namespace App;

/// <summary>What the process returns.</summary>
internal static class ExitCodes
{
    public const int Clean = 0;
    public const int Crashed = 1;
    public const int BadOptions = 2;
}
