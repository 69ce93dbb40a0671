namespace Client.Foundation;

/// <summary>One formation of the formation file: hero ids.</summary>
public class SingleArray
{
    public int[]? heros;
}
