namespace Engine;

/// <summary>A clip asset that says what its clips support.</summary>
public interface ITimelineClipAsset
{
    ClipCaps clipCaps { get; }
}
