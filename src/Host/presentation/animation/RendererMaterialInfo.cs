using Engine;

namespace RenderTools.Utils;

/// <summary>A renderer and its named texture sets.</summary>
public sealed class RendererMaterialInfo
{
    public Renderer? renderer;
    public List<MaterailInfo> MaterailInfos = new();
}
