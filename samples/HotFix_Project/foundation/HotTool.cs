/// <summary>Script helpers the host calls by name.</summary>
public static class HotTool
{
    /// <summary>The strip position the host's centring strip should move to; the screens set it before a switch.</summary>
    public static int centerTarget = 1;

    public static int UICenterOnSwitch_Switch() => centerTarget;
}
