namespace Client.Foundation;

public sealed class HotWWW
{
    internal static void DropAddressCaches()
    {
    }
}
