using Client.Foundation;

namespace Client.Launch;

/// <summary>The channel of builds without a store SDK: nothing to log into; exit asks the script's quit box.</summary>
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
        if (ScriptRuntimeManager.SceneMgrObj is { } sceneMgr)
        {
            ScriptRuntimeManager.Invoke(sceneMgr, [new InvokeStack("GameQuitBox", InvokeType.Method)]);
        }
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
