namespace Engine.Networking;

/// <summary>Decodes the body (PNG or JPEG) into a texture on the transfer thread; the texture is uploaded when first drawn.</summary>
public class DownloadHandlerTexture : DownloadHandlerBuffer
{
    private Texture2D? decoded;

    public DownloadHandlerTexture(bool readable = true)
    {
        this.readable = readable;
    }

    /// <summary>Whether the host may read the pixels back; a non-readable texture is meant for drawing only.</summary>
    public bool readable { get; }

    public Texture2D? texture => decoded;

    public static Texture2D? GetContent(WebRequest request) => (request.downloadHandler as DownloadHandlerTexture)?.texture;

    internal override void Complete()
    {
        base.Complete();
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(data ?? Array.Empty<byte>()))
            throw new InvalidDataException("the downloaded data is not an image");
        decoded = texture;
    }
}
