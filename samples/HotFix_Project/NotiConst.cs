/// <summary>Message keys of the script; the host reads them by field name.</summary>
public static class NotiConst
{
    public static string LOGIN = "login";

    public static string START_UP = "startUp";
}
