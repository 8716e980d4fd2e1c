namespace Engine;

internal enum PrefKind
{
    String,
    Int,
    Float,
}
