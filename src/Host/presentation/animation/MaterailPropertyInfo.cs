using Engine;

namespace RenderTools.Utils;

/// <summary>One texture override: a texture property of the shader and the texture it gets.</summary>
public sealed class MaterailPropertyInfo
{
    public string propertyName = "";
    public Texture? texture;
}
