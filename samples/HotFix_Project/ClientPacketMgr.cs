public sealed class ClientPacketMgr
{
    private static readonly ClientPacketMgr Shared = new();

    public static ClientPacketMgr getInstance() => Shared;
}
