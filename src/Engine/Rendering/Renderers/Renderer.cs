using System.Numerics;
using Engine.Assets;

namespace Engine;

/// <summary>
/// What draws an object: its materials, per-draw property blocks, shadow and lightmap settings and 2D sorting. Mesh, sprite
/// and line renderers derive from it. Reading <see cref="material"/> or <see cref="materials"/> first copies the shared
/// materials into instances that this renderer keeps and destroys with itself; <see cref="sharedMaterials"/> stay the assets.
/// </summary>
public class Renderer : Component
{
    private Material[] shared = Array.Empty<Material>();
    private Material?[] instances = Array.Empty<Material?>();
    private MaterialPropertyBlock? block;
    private Dictionary<int, MaterialPropertyBlock>? blocksByMaterial;

    private bool enabledValue = true;

    /// <summary>An enabled renderer takes part in the cameras' culling; a disabled one is left out of it.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            enabledValue = value;
            UpdateRegistration();
        }
    }

    /// <summary>Whether it draws this frame: enabled on an active object.</summary>
    public bool isVisible => enabled && sceneObject.activeInHierarchy;

    /// <summary>The material assets; setting them drops (and destroys) the instances made from the old ones.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])shared.Clone();
        set
        {
            DestroyInstances();
            shared = value is null ? Array.Empty<Material>() : (Material[])value.Clone();
            instances = new Material?[shared.Length];
        }
    }

    public Material? sharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (value is null)
            {
                sharedMaterials = Array.Empty<Material>();
                return;
            }
            SetSlot(0, value);
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first read.</summary>
    [NotSaved]
    public Material? material
    {
        get => shared.Length > 0 ? InstanceAt(0) : null;
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material, made on first read.</summary>
    [NotSaved]
    public Material[] materials
    {
        get
        {
            var result = new Material[shared.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = InstanceAt(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    /// <summary>What draws each slot: the renderer's instance when it made one, else the shared material.</summary>
    public IReadOnlyList<Material> drawnMaterials
    {
        get
        {
            var result = new Material[shared.Length];
            for (var i = 0; i < result.Length; i++)
                result[i] = DrawnMaterial(i);
            return result;
        }
    }

    /// <summary>How many material slots it has.</summary>
    internal int materialCount => shared.Length;

    /// <summary>What draws one slot, without copying the list.</summary>
    internal Material DrawnMaterial(int slot) => instances[slot] ?? shared[slot];

    // The renderer's last draws without a property block, one per mesh part, material and pass (a few: its passes and steps).
    private const int KeptDrawsMax = 8;
    private List<DrawMeshCommand> keptDraws = new();

    /// <summary>The kept draw of a mesh part with a material's pass, or null.</summary>
    internal DrawMeshCommand? KeptDraw(Mesh mesh, int submesh, Material material, int pass)
    {
        foreach (var draw in keptDraws)
        {
            if (SameDraw(draw, mesh, submesh, material, pass))
                return draw;
        }
        return null;
    }

    private static bool SameDraw(DrawMeshCommand draw, Mesh mesh, int submesh, Material material, int pass) =>
        ReferenceEquals(draw.mesh, mesh) && draw.submesh == submesh && ReferenceEquals(draw.material, material) && draw.pass == pass;

    /// <summary>Keeps a draw in place of the one of the same part, material and pass; the oldest goes when full.</summary>
    internal void KeepDraw(DrawMeshCommand made)
    {
        for (var i = 0; i < keptDraws.Count; i++)
        {
            if (SameDraw(keptDraws[i], made.mesh, made.submesh, made.material, made.pass))
            {
                keptDraws[i] = made;
                return;
            }
        }
        if (keptDraws.Count == KeptDrawsMax)
            keptDraws.RemoveAt(0);
        keptDraws.Add(made);
    }

    /// <summary>The pipeline's visibility stamp: the frame some camera last saw it, and whether one saw it the frame before.</summary>
    internal int seenInFrame;

    internal bool seenLastFrame;

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool receiveShadows { get; set; } = true;

    /// <summary>The lightmap of <see cref="LightmapSettings.lightmaps"/> it samples, -1 for none.</summary>
    public int lightmapIndex { get; set; } = -1;

    /// <summary>Scale (xy) and offset (zw) from the mesh's second uv set into its lightmap.</summary>
    public Vector4 lightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    public int sortingLayerID { get; set; }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    public int sortingOrder { get; set; }

    /// <summary>The box around what it draws, in world space.</summary>
    public virtual Bounds bounds => TransformBounds(localBounds, transform.localToWorldMatrix);

    /// <summary>
    /// Beside its object's place, what <see cref="bounds"/> is made of: a mesh (or none) and a version that moves whenever
    /// the box in the object's space may have changed; a negative version where the box must be worked out at every read.
    /// </summary>
    internal virtual (Mesh? Mesh, int Version) boundsSource => (null, -1);

    /// <summary>Its place in the cameras' cull list, -1 while it takes no part.</summary>
    internal int cullSlot = -1;

    /// <summary>The box around what it draws in the object's own space; a plain renderer draws nothing, a point at its origin.</summary>
    protected virtual Bounds localBounds => default;

    /// <summary>The mesh the pipeline draws as seen by a camera (sprites, ribbons and particles bake theirs), or null for none.</summary>
    internal virtual Mesh? MeshFor(Camera? camera) => null;

    /// <summary>Where that mesh's coordinates are: the object's space, unless the renderer bakes it in the world.</summary>
    internal virtual Matrix4x4 meshToWorld => transform.localToWorldMatrix;

    /// <summary>Gives every draw of this renderer these values (copied); null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            block = null;
            return;
        }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Values for the draws of one material slot only, over the renderer-wide ones.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex)
    {
        blocksByMaterial ??= new Dictionary<int, MaterialPropertyBlock>();
        if (properties is null)
        {
            blocksByMaterial.Remove(materialIndex);
            return;
        }
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(properties);
        blocksByMaterial[materialIndex] = copy;
    }

    /// <summary>Copies the renderer's values into <paramref name="destination"/> (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.Clear();
        if (block is not null)
            destination.CopyFrom(block);
    }

    public void GetPropertyBlock(MaterialPropertyBlock destination, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(destination);
        destination.Clear();
        if (blocksByMaterial?.TryGetValue(materialIndex, out var slotBlock) == true)
            destination.CopyFrom(slotBlock);
    }

    public bool HasPropertyBlock() => block is { isEmpty: false } || blocksByMaterial is { Count: > 0 };

    /// <summary>The block a draw of a slot uses: the slot's own, else the renderer-wide one, else null.</summary>
    public MaterialPropertyBlock? GetDrawBlock(int materialIndex) =>
        blocksByMaterial?.GetValueOrDefault(materialIndex) ?? block;

    /// <summary>A copy starts with the drawn materials as its shared ones and makes its own instances when asked.</summary>
    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        keptDraws = new();
        shared = (Material[])drawnMaterials;
        instances = new Material?[shared.Length];
        block = CopyOf(block);
        seenInFrame = 0;
        seenLastFrame = false;
        cullSlot = -1;
        blocksByMaterial = blocksByMaterial?.ToDictionary(pair => pair.Key, pair => CopyOf(pair.Value)!);
    }

    protected override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        DestroyInstances();
    }

    internal override void OnAttached() => UpdateRegistration();

    internal override void BeforeDetach()
    {
        base.BeforeDetach();
        RenderPipeline.Unregister(this);
    }

    private void UpdateRegistration()
    {
        if (enabledValue && isAttached && !isDestroyed)
            RenderPipeline.Register(this);
        else
            RenderPipeline.Unregister(this);
    }

    /// <summary>The eight corners of a local box taken through a matrix, boxed again.</summary>
    protected static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        var min = local.min;
        var max = local.max;
        var result = new Bounds(Vector3.Transform(min, localToWorld), Vector3.Zero);
        for (var corner = 1; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) != 0 ? max.X : min.X, (corner & 2) != 0 ? max.Y : min.Y, (corner & 4) != 0 ? max.Z : min.Z);
            result.Encapsulate(Vector3.Transform(point, localToWorld));
        }
        return result;
    }

    private Material InstanceAt(int slot)
    {
        if (instances[slot] is { } instance && instance.IsAlive())
            return instance;
        var source = shared[slot];
        // A destroyed renderer would never destroy a new copy.
        if (isDestroyed)
            return source;
        instance = new Material(source) { name = source.name + " (Instance)" };
        instances[slot] = instance;
        return instance;
    }

    private void SetSlot(int slot, Material value)
    {
        if (shared.Length == 0)
        {
            sharedMaterials = new[] { value };
            return;
        }
        DestroyInstance(slot);
        shared = (Material[])shared.Clone();
        shared[slot] = value;
    }

    private void DestroyInstances()
    {
        for (var i = 0; i < instances.Length; i++)
            DestroyInstance(i);
    }

    private void DestroyInstance(int slot)
    {
        EngineObject.DestroyImmediate(instances[slot]);
        instances[slot] = null;
    }

    private static MaterialPropertyBlock? CopyOf(MaterialPropertyBlock? source)
    {
        if (source is null)
            return null;
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(source);
        return copy;
    }
}
