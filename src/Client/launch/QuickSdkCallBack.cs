/*
 * Receives the aggregator's results and turns them into script calls. QuickPlatform.Init registers
 * the component as listener; the aggregator then enters through the explicit interface methods,
 * which forward to the public methods of the same meaning. A login success stores the token before
 * asking for the server list, while a failure schedules another login through a routine. Account
 * switch, logout and payment successes become static script calls that carry none of the result's
 * data.
 */
using System.Collections;
using System.Globalization;
using Client.Foundation;
using Engine.Android;
using Engine.Core;

namespace Client.Launch;

/// <summary>The aggregator's listener on the channel's scene object: hands logins and payments on to the script. Main thread only.</summary>
public sealed class QuickSdkCallBack : Component, IAggregatorListener
{
    /// <summary>
    /// True from a failed login until its retry starts, so several failures before then lead to one
    /// retry.
    /// </summary>
    private bool loginRestartPending;

    public void onInitSuccess()
    {
    }

    public void onInitFailed(string errMsg)
    {
    }

    /// <summary>Writes "{token},{uid},{channelCode}" into the script's <c>roleModel.token</c> and enters the server list.</summary>
    public void onLoginSuccess(AggregatorUser userInfo)
    {
        ArgumentNullException.ThrowIfNull(userInfo);
        var channelCode = QuickPlatform.getChannelType();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"QuickSdk login succeeded: uid {userInfo.Uid}, user {userInfo.UserName}, channel {channelCode}"));
        // Token "abc", uid "7" and channel 15 give "abc,7,15"; the invariant culture keeps the
        // number's form the same on every device.
        var token = string.Create(CultureInfo.InvariantCulture, $"{userInfo.Token},{userInfo.Uid},{channelCode}");
        ChannelScript.ReadPool(new InvokeStack("roleModel", InvokeType.Field), new InvokeStack("token", InvokeType.Field, [token]));
        ChannelScript.GsRequest();
    }

    /// <summary>Logs in again on the next frame, so an SDK that fails at once cannot hold the main thread.</summary>
    public void onLoginFailed(string errMsg)
    {
        if (!loginRestartPending)
        {
            loginRestartPending = true;
            StartRoutine(LoginNextFrame());
        }
    }

    public void onSwitchAccountSuccess(AggregatorUser userInfo) =>
        ChannelScript.CallStatic("HotPlatformSdkCallBack", "onSwitchAccountSuccess");

    public void onLogoutSuccess() => ChannelScript.CallStatic("HotPlatformSdkCallBack", "onLogoutSuccess");

    public void onPaySuccess(AggregatorPayResult payResult) => ChannelScript.CallStatic("HotPlatformSdkCallBack", "OnPayFinish");

    public void onPayCancel(AggregatorPayResult payResult)
    {
    }

    public void onPayFailed(AggregatorPayResult payResult)
    {
    }

    public void onExitSuccess() => AggregatorSdk.Current.ExitGame();

    void IAggregatorListener.OnInitSuccess() => onInitSuccess();

    void IAggregatorListener.OnInitFailed(string errMsg) => onInitFailed(errMsg);

    void IAggregatorListener.OnLoginSuccess(AggregatorUser userInfo) => onLoginSuccess(userInfo);

    void IAggregatorListener.OnLoginFailed(string errMsg) => onLoginFailed(errMsg);

    void IAggregatorListener.OnSwitchAccountSuccess(AggregatorUser userInfo) => onSwitchAccountSuccess(userInfo);

    void IAggregatorListener.OnLogoutSuccess() => onLogoutSuccess();

    void IAggregatorListener.OnPaySuccess(AggregatorPayResult payResult) => onPaySuccess(payResult);

    void IAggregatorListener.OnPayCancel(AggregatorPayResult payResult) => onPayCancel(payResult);

    void IAggregatorListener.OnPayFailed(AggregatorPayResult payResult) => onPayFailed(payResult);

    void IAggregatorListener.OnExitSuccess() => onExitSuccess();

    private IEnumerator LoginNextFrame()
    {
        yield return null;
        // Cleared before the login call: a failure reported from inside that call must find it
        // false, or no further retry would be scheduled.
        loginRestartPending = false;
        // Going through SDKManager honours isSwitchLogin, so a retry may enter the server list
        // instead.
        SDKManager.Login();
    }
}
