namespace Engine;

/// <summary>A run of draw commands that share filter settings.</summary>
public struct BatchDrawRange
{
    public int drawCommandsBegin;
    public int drawCommandsCount;
    public BatchFilterSettings filterSettings;
}
