namespace Engine.Storage;

/// <summary>How the device reaches the internet.</summary>
public enum Reachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalArea,
}
