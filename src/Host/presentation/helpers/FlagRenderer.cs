using System.Numerics;
using Engine;

/// <summary>
/// A flag picture taken from a sprite atlas: every flag of one atlas page shares the renderer's material, and only the
/// scale and offset of the picture within the page, written through a property block, tells them apart.
/// </summary>
public class FlagRenderer : Behaviour
{
    public SpriteAtlas? spriteAtlas;
    public Renderer? _renderer;
    public string spriteName = "nationalflag_UN_D";
    public string _shaderTexName = "_BaseMap";
    public string _shaderTexSTName = "_BaseMap_ST";
    public bool initedTex;
    public Vector2 textureSize;
    public Vector4 textureST;

    private MaterialPropertyBlock? _propertyBlock;

    public void SetTexture(string textureName)
    {
        if (spriteAtlas is null || _renderer is null)
            return;
        if (spriteAtlas.GetSprite(textureName) is not { } sprite)
            return;
        spriteName = textureName;
        if (!initedTex)
            BindPage(sprite.texture);
        var rect = sprite.rect;
        textureST = new Vector4(rect.width / textureSize.X, rect.height / textureSize.Y, rect.xMin / textureSize.X, rect.yMin / textureSize.Y);
        // The scripts may set the atlas and the renderer after the flag woke.
        _propertyBlock ??= new MaterialPropertyBlock();
        _renderer.GetPropertyBlock(_propertyBlock);
        _propertyBlock.SetVector(_shaderTexSTName, textureST);
        _renderer.SetPropertyBlock(_propertyBlock);
    }

    protected override void Awake()
    {
        if (spriteAtlas is null)
        {
            Log.Error("spriteAtlas not set!");
            return;
        }

        _renderer ??= GetComponent<Renderer>();
        if (_renderer is null)
        {
            Log.Error("renderer not set!");
            return;
        }

        _propertyBlock = new MaterialPropertyBlock();
    }

    private void BindPage(Texture2D page)
    {
        initedTex = true;
        _renderer!.sharedMaterial?.SetTexture(_shaderTexName, page);
        textureSize = new Vector2(page.width, page.height);
    }
}
