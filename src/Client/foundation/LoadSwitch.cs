namespace Client.Foundation;

/// <summary>The cancel switch of one pending asynchronous bundle load, shared by everyone waiting on that load.</summary>
public sealed class LoadSwitch
{
    private bool m_shut;

    /// <summary>True once the load was cancelled.</summary>
    public bool Shut => m_shut;

    /// <summary>Cancels the load: nobody waiting on it is called.</summary>
    public void Off() => m_shut = true;
}
