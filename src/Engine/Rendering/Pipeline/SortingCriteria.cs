namespace Engine;

/// <summary>How drawn renderers are ordered within their render queue.</summary>
public enum SortingCriteria
{
    None = 0,

    /// <summary>Front to back, so near objects hide far ones early.</summary>
    CommonOpaque = 1,

    /// <summary>Back to front, so blending sees what lies behind.</summary>
    CommonTransparent = 2,
}
