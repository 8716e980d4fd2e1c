namespace Engine.Native;

/// <summary>
/// The app's native activity as the engine exposes it: methods called by name with arguments that are texts,
/// 32-bit integers or an <see cref="ISdkListener"/>. A call may fail with an exception, as a device call can.
/// </summary>
public interface INativeActivity
{
    void Call(string methodName, params object[] args);

    /// <summary>Calls a method that answers a text; null when it answered nothing.</summary>
    string? CallString(string methodName, params object[] args);
}
