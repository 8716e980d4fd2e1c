using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A sprite drawn over the rect: stretched (simple), nine-sliced by the sprite's border, tiled, or filled to
/// <see cref="fillAmount"/> horizontally, vertically or radially. Without a sprite it is a flat rectangle in the colour.
/// </summary>
public class Image : MaskableGraphic
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    private Sprite? spriteValue;
    private Sprite? overrideValue;
    private Type typeValue;
    private FillMethod fillMethodValue = FillMethod.Radial360;
    private int fillOriginValue;
    private float fill = 1f;
    private bool clockwise = true;
    private bool preserveAspectValue;
    private bool fillCenterValue = true;
    private MeshInputs? builtFrom;
    // Moves with every change of the image's own settings, so the mesh's inputs compare in a few fields.
    private int settingsVersion;
    // Whether a type builds the mesh of Image itself, so the mesh can be kept while its inputs hold.
    private static readonly Dictionary<System.Type, bool> buildsOwnMesh = new();

    public Sprite? sprite
    {
        get => spriteValue;
        set => SetSprite(ref spriteValue, value);
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        get => activeSprite;
        set => SetSprite(ref overrideValue, value);
    }

    public Type type
    {
        get => typeValue;
        set => Set(ref typeValue, value);
    }

    public FillMethod fillMethod
    {
        get => fillMethodValue;
        set => Set(ref fillMethodValue, value);
    }

    public int fillOrigin
    {
        get => fillOriginValue;
        set => Set(ref fillOriginValue, value);
    }

    /// <summary>The shown part of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => Set(ref fill, Mathf.Clamp01(value));
    }

    public bool fillClockwise
    {
        get => clockwise;
        set => Set(ref clockwise, value);
    }

    public bool preserveAspect
    {
        get => preserveAspectValue;
        set => Set(ref preserveAspectValue, value);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter
    {
        get => fillCenterValue;
        set => Set(ref fillCenterValue, value);
    }

    public bool hasBorder => activeSprite is { } s && s.border != Vector4.Zero;

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's reference.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            return activeSprite is { } s ? s.pixelsPerUnit / reference : 1f;
        }
    }

    public override Texture mainTexture => activeSprite?.texture is { } texture && texture.IsAlive() ? texture : Texture2D.whiteTexture;

    private Sprite? activeSprite => overrideValue ?? spriteValue;

    /// <summary>Sizes the rect to the sprite's pixel size (in canvas units).</summary>
    public override void SetNativeSize()
    {
        if (activeSprite is not { } s || transform is not RectTransform rect)
            return;
        var size = s.rect.size / pixelsPerUnit;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = size;
    }

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        var s = activeSprite;
        var r = DrawnRect(s);
        if (s is null)
        {
            builder.AddQuad(r.min, r.max, vertexColor, Vector2.Zero, Vector2.One);
            return;
        }
        var uv = UVRect(s);
        switch (typeValue)
        {
            case Type.Sliced when hasBorder:
                ImageGeometry.Sliced(builder, r, uv, s, pixelsPerUnit, vertexColor, fillCenterValue);
                break;
            case Type.Tiled:
                ImageGeometry.Tiled(builder, r, uv, s.rect.size / pixelsPerUnit, vertexColor);
                break;
            case Type.Filled:
                PopulateFilled(builder, r, uv);
                break;
            default:
                builder.AddQuad(r.min, r.max, vertexColor, uv.min, uv.max);
                break;
        }
    }

    /// <summary>A mesh built from the same sprite, rect, settings and colour would come out the same.</summary>
    internal override bool KeepsLastMesh() => builtFrom is { } last && BuildsImageMesh() && last.Same(InputsNow());

    internal override void OnMeshBuilt() => builtFrom = BuildsImageMesh() ? InputsNow() : null;

    /// <summary>A copy builds into buffers of its own, so it keeps nothing of the mesh its original built.</summary>
    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        builtFrom = null;
    }

    private bool BuildsImageMesh()
    {
        var type = GetType();
        if (type == typeof(Image))
            return true;
        if (!buildsOwnMesh.TryGetValue(type, out var own))
        {
            var populate = type.GetMethod(nameof(OnPopulateMesh), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
                [typeof(UIMeshBuilder)]);
            buildsOwnMesh[type] = own = populate?.DeclaringType == typeof(Image);
        }
        return own;
    }

    /// <summary>Everything the mesh is built from; the pixels per unit (a canvas lookup) only where the type reads it.</summary>
    private MeshInputs InputsNow()
    {
        var s = activeSprite;
        var perUnit = typeValue is Type.Sliced or Type.Tiled ? pixelsPerUnit : 0f;
        var texture = s is null ? (0, 0) : (s.texture.width, s.texture.height);
        return new MeshInputs(settingsVersion, rectTransform.rect, preserveAspectValue ? rectTransform.pivot : default, vertexColor, texture, perUnit);
    }

    private readonly record struct MeshInputs(int settings, Rect rect, Vector2 pivot, Color32 color, (int Width, int Height) texture, float pixelsPerUnit)
    {
        /// <summary>Field by field with the operators, so an input that is not a number never counts as the same.</summary>
        public bool Same(in MeshInputs other) => settings == other.settings && rect.x == other.rect.x && rect.y == other.rect.y
            && rect.width == other.rect.width && rect.height == other.rect.height && pivot == other.pivot && color == other.color
            && texture == other.texture && pixelsPerUnit == other.pixelsPerUnit;
    }

    private void PopulateFilled(UIMeshBuilder builder, Rect r, Rect uv)
    {
        if (fill <= 0f)
            return;
        switch (fillMethodValue)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                ImageGeometry.LinearFill(builder, r, uv, fillMethodValue == FillMethod.Vertical, fillOriginValue == 1, fill, vertexColor);
                break;
            default:
                ImageGeometry.RadialFill(builder, r, uv, fillMethodValue, fillOriginValue, fill, clockwise, vertexColor);
                break;
        }
    }

    /// <summary>The rect drawn into: the whole rect, or the sprite's aspect fitted inside it.</summary>
    private Rect DrawnRect(Sprite? s)
    {
        var r = rectTransform.rect;
        if (!preserveAspectValue || s is null || s.rect.height <= 0f || r.height <= 0f || typeValue is Type.Sliced or Type.Tiled)
            return r;
        var spriteAspect = s.rect.width / s.rect.height;
        var rectAspect = r.width / r.height;
        var pivot = rectTransform.pivot;
        if (spriteAspect > rectAspect)
        {
            var height = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - height) * pivot.Y, r.width, height);
        }
        var width = r.height * spriteAspect;
        return new Rect(r.x + (r.width - width) * pivot.X, r.y, width, r.height);
    }

    private static Rect UVRect(Sprite s)
    {
        var texture = s.texture;
        var rect = s.textureRect;
        return new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
    }

    private void SetSprite(ref Sprite? field, Sprite? value)
    {
        if (field == value)
            return;
        field = value;
        settingsVersion++;
        SetAllDirty();
    }

    private void Set<T>(ref T field, T value)
    {
        if (!SetProperty(ref field, value))
            return;
        settingsVersion++;
        SetVerticesDirty();
    }
}
