namespace Engine.Video;

/// <summary>A video file's bytes from a bundle. This engine plays no video (see <see cref="VideoPlayer"/>); the clip only carries the file.</summary>
public sealed class VideoClip : EngineObject
{
    private readonly byte[] data;

    public VideoClip(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.name = name;
        data = (byte[])bytes.Clone();
    }

    public long fileSize => data.LongLength;

    /// <summary>A copy of the file's bytes.</summary>
    public byte[] GetBytes() => (byte[])data.Clone();
}
