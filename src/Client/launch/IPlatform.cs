using Client.Foundation;
using Engine.Core;

namespace Client.Launch;

/// <summary>
/// A publisher channel: requests come from <see cref="SDKManager"/>, results come back as messages naming the
/// <c>On…</c> operations with one text argument. Main thread only.
/// </summary>
public abstract class IPlatform : Component
{
    /// <summary>The channel type of the launch settings.</summary>
    public int platform_type => (int)(GameMainConfig.Instance?.platform_type ?? PLATFORM_TYPE.none);

    public abstract void Init();

    public abstract void Login();

    public abstract void Logout();

    public abstract void Exit();

    public abstract void Pay(PayInfo payData);

    public virtual void SendData(object data)
    {
    }

    public virtual string? GetIPv6(string host, string port) => null;

    /// <summary>Asks the Android activity to open a file; nothing happens where there is no activity.</summary>
    public virtual void OpenFile(string filePath) => Log.Info("openFile " + filePath);

    public virtual void OnInitSucceed(string json)
    {
    }

    public abstract void OnLoginSucceed(string json);

    public abstract void OnLoginFailed(string json);

    public abstract void OnLogoutSucceed(string json);

    public abstract void OnLogoutFailed(string json);

    /// <summary>A payment is finished: the script's <c>HotPlatformSdkCallBack.OnPayFinish</c> is called.</summary>
    public virtual void OnPaySucceed(string json)
    {
        Log.Error("base.OnPaySucceed...");
        ScriptRuntimeManager.Invoke("HotPlatformSdkCallBack", [new InvokeStack("OnPayFinish", InvokeType.Method)]);
    }

    public virtual void InstallApk(string apkPath)
    {
    }

    public abstract void OnPayFailed(string json);
}
