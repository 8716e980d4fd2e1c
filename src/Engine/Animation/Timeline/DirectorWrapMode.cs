namespace Engine;

/// <summary>What a director does when its time reaches the asset's duration.</summary>
public enum DirectorWrapMode
{
    /// <summary>Keeps playing on the last frame.</summary>
    Hold = 0,
    Loop = 1,
    /// <summary>Stops and rewinds.</summary>
    None = 2,
}
