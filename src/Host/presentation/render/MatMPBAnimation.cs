using Engine;
using RenderTools.AnimInstance;

/// <summary>
/// Copies floats and colours that animation clips key on this component into property blocks once per frame after all
/// updates: of every renderer of a baked-animation instance when one is set, else of one renderer. Property blocks keep the
/// renderers on their shared material, so instanced drawing stays intact.
/// </summary>
public sealed class MatMPBAnimation : Behaviour
{
    public AnimInstance? animInstance;
    public Renderer? _renderer;
    public string? FloatPropName_1;
    public string? FloatPropName_2;
    public string? FloatPropName_3;
    public float FloatPropValue_1;
    public float FloatPropValue_2;
    public float FloatPropValue_3;
    public string? ColorPropName_1;
    public string? ColorPropName_2;
    public string? ColorPropName_3;
    public Color ColorPropValue_1;
    public Color ColorPropValue_2;
    public Color ColorPropValue_3;
    public MaterialPropertyBlock? _propertyBlock;

    protected override void Start() => Init();

    public void Init()
    {
        if (_renderer is not null)
            _propertyBlock = new MaterialPropertyBlock();
    }

    /// <summary>Design-time check of the fields: names entered with surrounding blanks are stored trimmed.</summary>
    public void Validate()
    {
        FloatPropName_1 = FloatPropName_1?.Trim();
        FloatPropName_2 = FloatPropName_2?.Trim();
        FloatPropName_3 = FloatPropName_3?.Trim();
        ColorPropName_1 = ColorPropName_1?.Trim();
        ColorPropName_2 = ColorPropName_2?.Trim();
        ColorPropName_3 = ColorPropName_3?.Trim();
        Init();
    }

    protected override void LateUpdate()
    {
        if (!_renderer.IsAlive() && !animInstance.IsAlive())
            return;
        SetMatFloat(FloatPropName_1, FloatPropValue_1);
        SetMatFloat(FloatPropName_2, FloatPropValue_2);
        SetMatFloat(FloatPropName_3, FloatPropValue_3);
        SetMatColor(ColorPropName_1, ColorPropValue_1);
        SetMatColor(ColorPropName_2, ColorPropValue_2);
        SetMatColor(ColorPropName_3, ColorPropValue_3);
    }

    public void SetMatFloat(string? name, float value) => Write(name, block => block.SetFloat(name!, value));

    public void SetMatColor(string? name, Color value) => Write(name, block => block.SetColor(name!, value));

    private void Write(string? name, Action<MaterialPropertyBlock> set)
    {
        if (string.IsNullOrEmpty(name))
            return;
        if (animInstance.IsAlive())
        {
            foreach (var renderer in animInstance!.Renderers ?? [])
            {
                if (renderer.IsAlive())
                    renderer!.RewritePropertyBlock(animInstance.GetOrAddMaterialPropertyBlock(renderer!), set);
            }
            return;
        }
        if (_renderer.IsAlive())
            _renderer!.RewritePropertyBlock(_propertyBlock ??= new MaterialPropertyBlock(), set);
    }
}
