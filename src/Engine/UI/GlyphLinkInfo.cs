namespace Engine.UI;

/// <summary>A "&lt;link=id&gt;" span of a text mesh label: its id and the characters it covers.</summary>
public struct GlyphLinkInfo
{
    public string linkId;
    public int linkTextfirstCharacterIndex;
    public int linkTextLength;

    public readonly string GetLinkID() => linkId ?? "";
}
