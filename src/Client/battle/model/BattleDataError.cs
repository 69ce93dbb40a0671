using Engine.Core;

namespace Client.Battle.Model;

/// <summary>Missing table data met while a battle is built: one error line naming the id, then the failure itself.</summary>
internal static class BattleDataError
{
    public static KeyNotFoundException Missing(string message)
    {
        Log.Error(message);
        return new KeyNotFoundException(message);
    }

    public static ArgumentOutOfRangeException OutOfRange(string paramName, string message)
    {
        Log.Error(message);
        return new ArgumentOutOfRangeException(paramName, message);
    }
}
