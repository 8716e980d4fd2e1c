namespace Engine;

/// <summary>One output of a playable asset: the stream's name, the object that produces it (a track) and the kind of object it drives.</summary>
public readonly record struct PlayableBinding(string streamName, EngineObject? sourceObject, Type? outputTargetType);
