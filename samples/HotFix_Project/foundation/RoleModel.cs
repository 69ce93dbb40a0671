/// <summary>The account's login token as the channel wrote it.</summary>
public sealed class RoleModel
{
    public string token = "";
}
