using System.Collections;
using Client.Foundation;
using Engine.Android;
using Engine.Core;
using Engine.Net;

namespace Client.Launch;

/// <summary>
/// A publisher channel: requests come from <see cref="SDKManager"/>, results come back as messages naming the
/// <c>On…</c> operations with one text argument. Main thread only.
/// </summary>
public abstract class IPlatform : Component
{
    /// <summary>The engine's current Android activity, read afresh on every use.</summary>
    public static IAndroidActivity currentActivity => AndroidPlayer.CurrentActivity;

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

    /// <summary>Asks the Android activity to open a file.</summary>
    public virtual void OpenFile(string filePath) => currentActivity.CallMethod("openFile", filePath);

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

    /// <summary>
    /// Confirms an order with the pay service: a GET, and on failure up to <paramref name="count"/> more at once; the
    /// first that completes without error (any body) runs <paramref name="finish"/>. All failing ends silently. The
    /// address is never logged, as it carries order data.
    /// </summary>
    protected IEnumerator ConfirmOrder(string url, int count, Action finish, bool writeLog)
    {
        ArgumentNullException.ThrowIfNull(finish);
        var timeout = GameMainConfig.Instance?.payConfirmTimeoutSeconds ?? 10f;
        while (true)
        {
            using var request = WebRequest.Get(url);
            request.TimeoutSeconds = timeout;
            request.Send();
            yield return request;
            if (request.Error == null)
            {
                if (writeLog)
                {
                    Log.Error("验证成功...");
                }

                finish();
                yield break;
            }

            if (writeLog)
            {
                Log.Error("支付验证重发:" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            if (count < 1)
            {
                yield break;
            }

            count--;
        }
    }
}
