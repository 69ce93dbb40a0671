/// <summary>The login record: the logged-in player.</summary>
public sealed class LoginVo
{
    public PlayerVo player { get; set; } = new();
}
