namespace Engine.Video;

/// <summary>A video asset, known by name so that loads can ask for the type; no bundle carries one and nothing plays it.</summary>
public sealed class VideoClip : EngineObject
{
}
