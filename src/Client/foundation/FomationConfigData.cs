namespace Client.Foundation;

/// <summary>The formation file's content: the list of hero id arrays.</summary>
public class FomationConfigData
{
    public SingleArray[]? config;
}
