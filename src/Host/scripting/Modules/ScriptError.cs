namespace Lunet.Modules;

/// <summary>A failure that a module function reports to the calling script as a Lua error with this text.</summary>
internal sealed class ScriptError(string message) : Exception(message);
