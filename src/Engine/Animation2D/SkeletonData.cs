namespace Engine;

/// <summary>The animation table of a 2D skeleton: its animations by name.</summary>
public sealed class SkeletonData : EngineObject
{
    private readonly List<SkeletonClip> clips = new();

    public SkeletonData()
    {
    }

    public SkeletonData(string name) => this.name = name;

    public IReadOnlyList<SkeletonClip> animations => clips;

    /// <summary>Adds an animation, replacing one of the same name.</summary>
    public SkeletonClip AddAnimation(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        clips.RemoveAll(clip => clip.name == name);
        var added = new SkeletonClip(name, duration);
        clips.Add(added);
        return added;
    }

    public SkeletonClip? FindAnimation(string name) => clips.Find(clip => clip.name == name);
}
