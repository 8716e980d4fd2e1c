namespace Engine;

/// <summary>
/// What a draw of culled renderers asks of their shaders: the light-mode tags whose passes draw (in list order) and the
/// sorting; optionally one material (and pass) drawn in place of each renderer's own.
/// </summary>
public sealed class DrawingSettings
{
    private readonly List<ShaderTagId> tags = new();

    public DrawingSettings(ShaderTagId tag, SortingCriteria sorting)
    {
        tags.Add(tag);
        sortingCriteria = sorting;
    }

    public DrawingSettings(IEnumerable<ShaderTagId> shaderTags, SortingCriteria sorting)
    {
        ArgumentNullException.ThrowIfNull(shaderTags);
        tags.AddRange(shaderTags);
        sortingCriteria = sorting;
    }

    public SortingCriteria sortingCriteria { get; set; }

    public IReadOnlyList<ShaderTagId> shaderTags => tags;

    public Material? overrideMaterial { get; set; }

    public int overrideMaterialPassIndex { get; set; }

    /// <summary>Sets the tag at a position, growing the list as needed.</summary>
    public void SetShaderPassName(int index, ShaderTagId tag)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (tags.Count <= index)
            tags.Add(tag);
        tags[index] = tag;
    }

    /// <summary>Only renderers and draws that cast shadows, as the shadow step draws them.</summary>
    internal bool shadowCastersOnly { get; init; }

    internal bool Draws(ShaderTagId tag) => tags.Contains(tag);
}
