namespace DevServer.Game;

/// <summary>A frame the server has read from its client.</summary>
public sealed record ReceivedFrame(short PacketType, int Reserved, short SecondCode, byte[] Body);
