using Client.Launch;

/// <summary>An outgoing packet carrying a message.</summary>
public sealed class LoginPacket : BasePacket
{
    public LoginPacket(LoginRequest request)
    {
        pktType = Opcodes.LOGIN;
        this.request = request;
    }

    public LoginRequest request;
}
