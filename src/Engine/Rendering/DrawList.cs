namespace Engine;

/// <summary>The drawing recorded on the main thread during one frame, executed by the backend at the end of it.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();

    public IReadOnlyList<DrawCommand> Commands => commands;

    public void Add(DrawCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();
}
