namespace Lunet;

/// <summary>A script error (or a misuse of the binding) reported to the host; its message is the script's error text.</summary>
public class LuaException(string message) : Exception(message);
