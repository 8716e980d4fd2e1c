namespace Engine.UI;

/// <summary>The layout of a text mesh label: its elements, material meshes, links and lines.</summary>
public sealed class GlyphTextInfo
{
    internal GlyphTextInfo(GlyphLabel? owner) => meshInfo = [new GlyphMeshInfo(owner), new GlyphMeshInfo(owner)];

    public int characterCount;

    public GlyphCharacterInfo[] characterInfo = Array.Empty<GlyphCharacterInfo>();

    public GlyphMeshInfo[] meshInfo;

    public int linkCount;

    public GlyphLinkInfo[] linkInfo = Array.Empty<GlyphLinkInfo>();

    public int lineCount;

    /// <summary>Copies a layout in: characters with their quads, mesh data per material, links.</summary>
    internal void Fill(TextLayout layout)
    {
        var elements = layout.elements;
        characterCount = 0;
        if (characterInfo.Length < elements.Count)
            characterInfo = new GlyphCharacterInfo[Math.Max(elements.Count, characterInfo.Length * 2)];
        Span<int> vertices = [0, 0];
        foreach (var element in elements)
        {
            var material = element.type == TextElementType.Sprite ? 1 : 0;
            var visible = element.visible && element.shown;
            characterInfo[characterCount++] = new GlyphCharacterInfo
            {
                character = element.character,
                index = element.sourceIndex,
                elementType = element.type,
                spriteIndex = element.spriteIndex,
                isVisible = visible,
                vertexIndex = vertices[material],
                materialReferenceIndex = material,
                lineNumber = element.line,
                color = element.color,
                bottomLeft = element.bottomLeft,
                topLeft = element.topLeft,
                topRight = element.topRight,
                bottomRight = element.bottomRight,
            };
            if (visible)
                vertices[material] += 4;
        }
        FillMeshes(layout, vertices);
        FillLinks(layout);
        lineCount = layout.shownLines;
    }

    private void FillMeshes(TextLayout layout, ReadOnlySpan<int> counts)
    {
        meshInfo[0].Resize(counts[0]);
        meshInfo[1].Resize(counts[1]);
        Span<int> at = [0, 0];
        foreach (var element in layout.elements)
        {
            if (!element.visible || !element.shown)
                continue;
            var material = element.type == TextElementType.Sprite ? 1 : 0;
            var mesh = meshInfo[material];
            var i = at[material];
            at[material] += 4;
            mesh.vertices[i] = element.bottomLeft;
            mesh.vertices[i + 1] = element.topLeft;
            mesh.vertices[i + 2] = element.topRight;
            mesh.vertices[i + 3] = element.bottomRight;
            mesh.uvs0[i] = element.uvMin;
            mesh.uvs0[i + 1] = new(element.uvMin.X, element.uvMax.Y);
            mesh.uvs0[i + 2] = element.uvMax;
            mesh.uvs0[i + 3] = new(element.uvMax.X, element.uvMin.Y);
            mesh.colors32.AsSpan(i, 4).Fill(element.color);
        }
    }

    private void FillLinks(TextLayout layout)
    {
        linkCount = layout.links.Count;
        if (linkInfo.Length < linkCount)
            linkInfo = new GlyphLinkInfo[linkCount];
        for (var i = 0; i < linkCount; i++)
        {
            var link = layout.links[i];
            linkInfo[i] = new GlyphLinkInfo { linkId = link.id, linkTextfirstCharacterIndex = link.first, linkTextLength = link.count };
        }
    }
}
