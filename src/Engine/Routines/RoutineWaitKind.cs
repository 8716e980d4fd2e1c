namespace Engine;

internal enum RoutineWaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    Routine,
    Custom,
    FixedStep,
    EndOfFrame,
}
