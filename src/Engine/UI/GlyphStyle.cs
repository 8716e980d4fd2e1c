namespace Engine.UI;

/// <summary>A named text style: the markup it opens with and the markup that closes it (such as "&lt;b&gt;&lt;size=30&gt;" and "&lt;/size&gt;&lt;/b&gt;").</summary>
public sealed class GlyphStyle(string name, string openingDefinition, string closingDefinition)
{
    public string name { get; } = name;

    public string styleOpeningDefinition { get; } = openingDefinition;

    public string styleClosingDefinition { get; } = closingDefinition;
}
