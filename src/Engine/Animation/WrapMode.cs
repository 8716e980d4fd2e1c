namespace Engine;

/// <summary>What playback does at a clip's end. <see cref="Default"/> defers to the clip (and a clip's default is <see cref="Once"/>).</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    ClampForever = 8,
}
