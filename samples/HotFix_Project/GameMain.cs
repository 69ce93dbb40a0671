namespace HotFix_Project;

/// <summary>The script's entry object; filled in when the script host lands.</summary>
public sealed class GameMain
{
    public void Launch()
    {
    }
}
