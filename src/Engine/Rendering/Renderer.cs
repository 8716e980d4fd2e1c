namespace Engine;

/// <summary>What draws an object: its materials and whether it draws. Mesh, sprite and line renderers derive from it.</summary>
public class Renderer : Component
{
    private Material[] materials = Array.Empty<Material>();

    public bool enabled { get; set; } = true;

    /// <summary>Whether it draws this frame: enabled on an active object.</summary>
    public bool isVisible => enabled && sceneObject.activeInHierarchy;

    public Material[] sharedMaterials
    {
        get => materials;
        set => materials = value ?? Array.Empty<Material>();
    }

    public Material? sharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value is null ? Array.Empty<Material>() : new[] { value };
    }
}
