namespace Engine;

/// <summary>An immediate change of state once a bool parameter has a value; <see cref="from"/> null means from any state.</summary>
public sealed record AnimatorTransition(AnimatorState? from, AnimatorState to, string parameter, bool value);
