namespace Client.Launch;

/// <summary>
/// The channel of builds without a store SDK: no login result ever comes from it; exit asks the script's quit box and a
/// finished payment goes to the script as in every channel.
/// </summary>
public sealed class NonePlatform : IPlatform
{
    public override void Init()
    {
    }

    public override void Login()
    {
    }

    public override void Logout()
    {
    }

    public override void Exit()
    {
        ChannelScript.GameQuitBox();
    }

    public override void Pay(PayInfo payData)
    {
    }

    public override void OnLoginSucceed(string json)
    {
    }

    public override void OnLoginFailed(string json)
    {
    }

    public override void OnLogoutSucceed(string json)
    {
    }

    public override void OnLogoutFailed(string json)
    {
    }

    public override void OnPayFailed(string json)
    {
    }
}
