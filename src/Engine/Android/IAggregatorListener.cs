/*
 * Callbacks through which an IAggregatorSdk reports how initialisation, login, account switching,
 * logout, payment and exit ended, to the one listener last passed to its SetListener.
 */
namespace Engine.Android;

/// <summary>Receives the aggregator's results on the main thread.</summary>
public interface IAggregatorListener
{
    void OnInitSuccess();

    void OnInitFailed(string errMsg);

    void OnLoginSuccess(AggregatorUser userInfo);

    void OnLoginFailed(string errMsg);

    void OnSwitchAccountSuccess(AggregatorUser userInfo);

    void OnLogoutSuccess();

    void OnPaySuccess(AggregatorPayResult payResult);

    void OnPayCancel(AggregatorPayResult payResult);

    void OnPayFailed(AggregatorPayResult payResult);

    void OnExitSuccess();
}
