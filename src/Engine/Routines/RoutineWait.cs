namespace Engine.Routines;

/// <summary>What a suspended routine waits for.</summary>
internal enum RoutineWait
{
    NextFrame = 0,
    ScaledSeconds = 1,
    RealSeconds = 2,
    EndOfFrame = 3,
    Condition = 4,
    Custom = 5,
    Routine = 6,
}
