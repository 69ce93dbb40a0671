/*
 * Hands out one shared instance that carries no state.
 */
namespace Core;

public sealed class GGameMsgProcess
{
    private static readonly GGameMsgProcess Shared = new();

    public static GGameMsgProcess GetInstance() => Shared;
}
