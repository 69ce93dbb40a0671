namespace Engine.Android;

/// <summary>
/// The aggregator where there is none (desktop, headless, tests): records every call in order and answers nothing
/// by itself, unless <see cref="LoginAnswer"/> is set, which a login then reports as a success.
/// </summary>
public sealed class RecordingAggregatorSdk : IAggregatorSdk
{
    private readonly List<AggregatorCall> calls = [];

    public int ChannelType { get; set; }

    public bool IsChannelHasExitDialog { get; set; }

    /// <summary>The current listener, so a test can report results through it.</summary>
    public IAggregatorListener? Listener { get; private set; }

    /// <summary>When set, <see cref="Login"/> reports this account as logged in at once.</summary>
    public AggregatorUser? LoginAnswer { get; set; }

    public IReadOnlyList<AggregatorCall> Calls => calls;

    public void SetListener(IAggregatorListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Listener = listener;
        calls.Add(new AggregatorCall(nameof(SetListener)));
    }

    public void Login()
    {
        calls.Add(new AggregatorCall(nameof(Login)));
        if (LoginAnswer != null)
        {
            Listener?.OnLoginSuccess(LoginAnswer);
        }
    }

    public void Logout() => calls.Add(new AggregatorCall(nameof(Logout)));

    public void ShowExitDialog() => calls.Add(new AggregatorCall(nameof(ShowExitDialog)));

    public void ExitGame() => calls.Add(new AggregatorCall(nameof(ExitGame)));

    public void Pay(AggregatorOrder order, AggregatorRole role) => calls.Add(new AggregatorCall(nameof(Pay), order, role));

    public void CreateRole(AggregatorRole role) => calls.Add(new AggregatorCall(nameof(CreateRole), Role: role));

    public void EnterGame(AggregatorRole role) => calls.Add(new AggregatorCall(nameof(EnterGame), Role: role));

    public void UpdateRole(AggregatorRole role) => calls.Add(new AggregatorCall(nameof(UpdateRole), Role: role));
}
