using Engine;

/// <summary>Wait objects shared by every routine of the host instead of a new one per wait.</summary>
public static class EngineConstans
{
    public static readonly WaitForEndOfFrame waitForEndOfFrame = new();
    public static readonly WaitForSeconds wait1s = new(1f);
    public static readonly WaitForSeconds wait2s = new(2f);
    public static readonly WaitForSeconds wait3s = new(3f);
    public static readonly WaitForSeconds wait5s = new(5f);
    public static readonly WaitForSeconds wait0dot5s = new(0.5f);
    public static readonly WaitForSeconds wait0dot2s = new(0.2f);
    public static readonly WaitForSeconds wait0dot1s = new(0.1f);
    public static readonly WaitForSeconds wait0dot05s = new(0.05f);
    public static readonly WaitForSeconds wait0dot01s = new(0.01f);
    public static readonly WaitForFixedUpdate waitForFixedUpdate = new();
}
