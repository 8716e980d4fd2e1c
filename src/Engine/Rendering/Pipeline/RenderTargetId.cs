namespace Engine;

/// <summary>
/// A target a command buffer names: the current camera's colour or depth target, a temporary texture by its property id
/// (from <see cref="CommandBuffer.GetTemporaryRT(int, RenderTextureDescriptor, FilterMode)"/>), a render texture, or the screen.
/// </summary>
public readonly record struct RenderTargetId
{
    public enum Kind
    {
        CameraColor,
        CameraDepth,
        Temporary,
        Texture,
        Screen,
    }

    private RenderTargetId(Kind kind, int nameID, RenderTexture? texture)
    {
        this.kind = kind;
        this.nameID = nameID;
        this.texture = texture;
    }

    public Kind kind { get; }

    /// <summary>The property id of a temporary texture.</summary>
    public int nameID { get; }

    public RenderTexture? texture { get; }

    public static RenderTargetId cameraColor => new(Kind.CameraColor, -1, null);

    public static RenderTargetId cameraDepth => new(Kind.CameraDepth, -1, null);

    public static RenderTargetId screen => new(Kind.Screen, -1, null);

    public static RenderTargetId Temporary(int nameID) => new(Kind.Temporary, nameID, null);

    public static RenderTargetId Temporary(string name) => Temporary(Shader.PropertyToID(name));

    /// <summary>A render texture; null stands for the screen.</summary>
    public static RenderTargetId Of(RenderTexture? texture) => texture is null ? screen : new(Kind.Texture, -1, texture);

    public static implicit operator RenderTargetId(RenderTexture? texture) => Of(texture);

    public static implicit operator RenderTargetId(int nameID) => Temporary(nameID);
}
