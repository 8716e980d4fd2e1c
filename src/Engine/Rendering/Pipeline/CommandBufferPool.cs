namespace Engine;

/// <summary>Command buffers for reuse: <see cref="Get"/> hands out an empty one with the name given, <see cref="Release"/> takes it back.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> idle = new();

    public static CommandBuffer Get() => Get("");

    public static CommandBuffer Get(string name)
    {
        var buffer = idle.Count > 0 ? idle.Pop() : new CommandBuffer();
        buffer.name = name ?? "";
        return buffer;
    }

    /// <summary>Clears the buffer and keeps it for the next <see cref="Get"/>; a buffer released twice is kept once.</summary>
    public static void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        if (!idle.Contains(buffer))
            idle.Push(buffer);
    }
}
