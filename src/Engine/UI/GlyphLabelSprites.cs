namespace Engine.UI;

/// <summary>The child graphic that draws a text mesh label's inline sprites, in the label's own rect space.</summary>
public sealed class GlyphLabelSprites : MaskableGraphic
{
    private GlyphMeshInfo? mesh;
    private Texture? texture;

    public override Texture mainTexture => texture is not null && texture.IsAlive() ? texture : Texture2D.whiteTexture;

    internal static GlyphLabelSprites Create(GlyphLabel label)
    {
        var child = new SceneObject(label.name + " sprites", typeof(RectTransform)) { hideFlags = HideFlags.DontSave, layer = label.sceneObject.layer };
        var rect = (RectTransform)child.transform;
        rect.SetParent(label.transform, false);
        rect.anchorMin = System.Numerics.Vector2.Zero;
        rect.anchorMax = System.Numerics.Vector2.One;
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        var sprites = child.AddComponent<GlyphLabelSprites>();
        sprites.raycastTarget = false;
        return sprites;
    }

    internal void Show(GlyphMeshInfo spriteMesh, Texture? spriteTexture)
    {
        // Same pivot as the label, so both share one local space.
        rectTransform.pivot = ((RectTransform)transform.parent!).pivot;
        mesh = spriteMesh;
        texture = spriteTexture;
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnPopulateMesh(UIMeshBuilder builder)
    {
        if (mesh is not null)
            GlyphLabel.EmitMesh(builder, mesh);
    }
}
