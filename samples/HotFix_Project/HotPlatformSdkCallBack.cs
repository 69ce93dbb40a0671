/// <summary>What the channels report to the script, counted.</summary>
public static class HotPlatformSdkCallBack
{
    public static int PayFinishes;

    public static int SwitchAccounts;

    public static int Logouts;

    public static void OnPayFinish() => PayFinishes++;

    public static void onSwitchAccountSuccess() => SwitchAccounts++;

    public static void onLogoutSuccess() => Logouts++;
}
