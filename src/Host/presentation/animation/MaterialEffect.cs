using Engine;

namespace RenderTools.Utils;

/// <summary>
/// Switches a model between named looks by overriding textures through each renderer's property block, so the renderers
/// keep their shared materials and stay batchable. Properties a set does not name keep what the block held.
/// </summary>
public sealed class MaterialEffect : Behaviour
{
    public List<RendererMaterialInfo> _rendererMaterialInfos = new();
    public bool _inited;
    public Dictionary<Renderer, MaterialPropertyBlock> _renderMatBlockDic = new();

    public void Init() => _inited = true;

    public void ChangeMat(string matkey)
    {
        foreach (var info in _rendererMaterialInfos)
        {
            var set = info.MaterailInfos.Find(candidate => string.Equals(candidate.name, matkey, StringComparison.Ordinal));
            if (set?.propertyInfos is not { } properties || !info.renderer.IsAlive())
                continue;
            info.renderer!.RewritePropertyBlock(BlockOf(info.renderer!), block =>
            {
                foreach (var property in properties)
                    block.SetTexture(property.propertyName, property.texture);
            });
        }
    }

    private MaterialPropertyBlock BlockOf(Renderer renderer)
    {
        if (!_renderMatBlockDic.TryGetValue(renderer, out var block))
            _renderMatBlockDic[renderer] = block = new MaterialPropertyBlock();
        return block;
    }
}
