/// <summary>
/// Counts the calls in a static field and shows no screen itself.
/// </summary>
public static class ChangeAreaPageControl
{
    public static int Shown;

    public static void ShowSerSelectUI() => Shown++;
}
