namespace Engine.Android;

/// <summary>The role record that goes with role reports and payments; fields the game leaves unset stay null.</summary>
public sealed class AggregatorRole
{
    public string? ServerName { get; set; }

    public string? ServerId { get; set; }

    public string? RoleName { get; set; }

    public string? RoleId { get; set; }

    public string? RoleBalance { get; set; }

    public string? VipLevel { get; set; }

    public string? RoleLevel { get; set; }

    public string? PartyName { get; set; }

    public string? RoleCreateTime { get; set; }

    public string? Gender { get; set; }

    public string? Power { get; set; }

    public string? PartyId { get; set; }

    public string? ProfessionId { get; set; }

    public string? Profession { get; set; }

    public string? PartyRoleId { get; set; }

    public string? PartyRoleName { get; set; }

    public string? FriendList { get; set; }
}
