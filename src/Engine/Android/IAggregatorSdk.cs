namespace Engine.Android;

/// <summary>
/// The store aggregator's client library as the channel uses it. The real library lives outside this program; a
/// build for a store plugs it in through <see cref="AggregatorSdk.Current"/>. Main thread only.
/// </summary>
public interface IAggregatorSdk
{
    /// <summary>The aggregator's code of the store channel the build runs in.</summary>
    int ChannelType { get; }

    /// <summary>True when the store channel shows its own exit dialog.</summary>
    bool IsChannelHasExitDialog { get; }

    /// <summary>Where the aggregator reports its results; replaces any earlier listener.</summary>
    void SetListener(IAggregatorListener listener);

    void Login();

    void Logout();

    /// <summary>Asks the store channel's exit dialog.</summary>
    void ShowExitDialog();

    /// <summary>Quits the game through the aggregator.</summary>
    void ExitGame();

    void Pay(AggregatorOrder order, AggregatorRole role);

    void CreateRole(AggregatorRole role);

    void EnterGame(AggregatorRole role);

    void UpdateRole(AggregatorRole role);
}
