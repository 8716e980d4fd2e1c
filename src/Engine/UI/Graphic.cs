using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The base of everything a canvas draws: a colour, a material and texture, and a mesh built in the rect's local space.
/// Changes only mark the graphic dirty; the canvas update at the start of rendering rebuilds the dirty ones, runs the
/// mesh modifiers beside them, and batches every canvas. Each graphic keeps its own mesh buffers, reused between builds.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static Material? defaultMaterial;

    private Color colorValue = Color.white;
    private Color32 vertexColorValue = new(255, 255, 255, 255);
    private Material? materialValue;
    private readonly UIMeshBuilder built = new();
    private Rect boundsValue;
    private bool boundsKnown;
    private bool modifiedLastBuild;
    // Every mesh build takes a new stamp, never 0, so a batch can tell a mesh it already holds from a rebuilt one.
    private static int lastMeshStamp;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeElapsed;
    private float fadeDuration;
    private bool fadeIgnoresTimeScale;

    internal bool verticesDirty = true;
    internal bool materialDirty = true;
    internal bool queuedForRebuild;
    internal bool fading;

    /// <summary>The "UI/Default" material every graphic without its own shares.</summary>
    public static Material defaultGraphicMaterial
    {
        get
        {
            if (defaultMaterial is null || !defaultMaterial.IsAlive())
                defaultMaterial = new Material("UI/Default") { name = "Default UI Material" };
            return defaultMaterial;
        }
    }

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value)
                return;
            colorValue = value;
            vertexColorValue = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The colour as vertices carry it, converted once when set rather than on every rebuild.</summary>
    protected Color32 vertexColor => vertexColorValue;

    /// <summary>The material drawn with; none set gives the shared "UI/Default" one.</summary>
    public virtual Material material
    {
        get => materialValue is not null && materialValue.IsAlive() ? materialValue : defaultGraphicMaterial;
        set
        {
            if (materialValue == value)
                return;
            materialValue = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material the canvas batches with (a mask or effect may swap it).</summary>
    public virtual Material materialForRendering => material;

    public virtual Texture mainTexture => Texture2D.whiteTexture;

    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{name} has a graphic but no rect transform");

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The tint a cross-fade is applying on top of the colour (white when none ran).</summary>
    public Color crossFadeColor { get; private set; } = Color.white;

    internal ReadOnlySpan<UIVertex> meshVertices => built.vertexData;

    internal ReadOnlySpan<int> meshIndices => built.indexData;

    internal int builtVertexCount => built.vertexCount;

    internal int builtIndexCount => built.indexCount;

    /// <summary>The stamp of the mesh last built; a new one with each build.</summary>
    internal int meshStamp { get; private set; }

    /// <summary>The box around the built vertices in local space (worked out when a clip first asks).</summary>
    internal Rect meshBounds
    {
        get
        {
            if (!boundsKnown)
                boundsValue = BoundsOf(built.vertexData);
            boundsKnown = true;
            return boundsValue;
        }
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        CanvasUpdateRegistry.QueueGraphic(this);
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        CanvasUpdateRegistry.QueueGraphic(this);
    }

    public virtual void SetLayoutDirty()
    {
    }

    /// <summary>Builds the graphic's own mesh into the builder, in its rect's local space.</summary>
    public void BuildMesh(UIMeshBuilder builder)
    {
        builder.Clear();
        OnPopulateMesh(builder);
    }

    /// <summary>Tints the graphic from its current cross-fade colour to <paramref name="targetColor"/> over the duration.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var target = useAlpha ? targetColor : targetColor with { a = crossFadeColor.a };
        if (duration <= 0f || !isActiveAndEnabled)
        {
            crossFadeColor = target;
            fading = false;
            return;
        }
        fadeFrom = crossFadeColor;
        fadeTo = target;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeIgnoresTimeScale = ignoreTimeScale;
        if (!fading)
            CanvasUpdateRegistry.StartFade(this);
        fading = true;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(crossFadeColor with { a = alpha }, duration, ignoreTimeScale, useAlpha: true);

    /// <summary>Whether a screen point hits this graphic: a raycast target on an enabled canvas, inside its rect and every clip above it.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!raycastTarget || !isActiveAndEnabled)
            return false;
        var owner = canvas;
        if (owner is null || !owner.isActiveAndEnabled || !CanvasGroup.BlocksRaycasts(transform))
            return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera))
            return false;
        return RectClipper.PassesClips(transform, screenPoint, eventCamera);
    }

    /// <summary>Sizes the rect to the graphic's natural pixel size, where it has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Stores a value; false when it was already that value.</summary>
    protected static bool SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return false;
        field = value;
        return true;
    }

    /// <summary>Fills the builder with the graphic's geometry; the default is its rect in the colour.</summary>
    protected virtual void OnPopulateMesh(UIMeshBuilder builder)
    {
        var r = rectTransform.rect;
        builder.AddQuad(r.min, r.max, vertexColorValue, Vector2.Zero, Vector2.One);
    }

    protected internal override void OnEnable() => SetAllDirty();

    protected internal override void OnRectTransformDimensionsChange()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>Rebuilds the mesh (with the modifiers beside the graphic) when its vertices are dirty.</summary>
    internal void Rebuild()
    {
        materialDirty = false;
        if (!verticesDirty)
            return;
        verticesDirty = false;
        var modifying = HasActiveModifier();
        // An unmodified mesh that would come out the same is kept as it is.
        if (!modifying && !modifiedLastBuild && KeepsLastMesh())
            return;
        boundsKnown = false;
        meshStamp = lastMeshStamp = lastMeshStamp == int.MaxValue ? 1 : lastMeshStamp + 1;
        BuildMesh(built);
        OnMeshBuilt();
        modifiedLastBuild = modifying;
        if (!modifying)
            return;
        foreach (var component in sceneObject.componentSpan)
        {
            if (component is IMeshModifier modifier && component is not Behaviour { isActiveAndEnabled: false })
                modifier.ModifyMesh(built);
        }
    }

    /// <summary>Whether the mesh last built for drawing is still what building now would give (the modifiers aside).</summary>
    internal virtual bool KeepsLastMesh() => false;

    /// <summary>Told after the mesh for drawing was built.</summary>
    internal virtual void OnMeshBuilt()
    {
    }

    private bool HasActiveModifier()
    {
        var own = transform;
        foreach (var component in sceneObject.componentSpan)
        {
            if (!ReferenceEquals(component, own) && component is IMeshModifier && component is not Behaviour { isActiveAndEnabled: false })
                return true;
        }
        return false;
    }

    /// <summary>Moves a running cross-fade on; false once it has ended.</summary>
    internal bool AdvanceFade()
    {
        if (!fading)
            return false;
        fadeElapsed += fadeIgnoresTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = Mathf.Clamp01(fadeElapsed / fadeDuration);
        crossFadeColor = Color.Lerp(fadeFrom, fadeTo, t);
        fading = t < 1f;
        return fading;
    }

    private static Rect BoundsOf(ReadOnlySpan<UIVertex> vertices)
    {
        if (vertices.IsEmpty)
            return default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var vertex in vertices)
        {
            var p = new Vector2(vertex.position.X, vertex.position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
