namespace RenderTools.Utils;

/// <summary>A named set of texture overrides.</summary>
public sealed class MaterailInfo
{
    public string name = "";
    public List<MaterailPropertyInfo>? propertyInfos = new();
}
