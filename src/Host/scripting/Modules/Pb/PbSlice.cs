namespace Lunet.Modules.Pb;

/// <summary>
/// The data behind a "pb.slice" object and its stack of views. A view is a range of the data with a read position;
/// entering a length-delimited value pushes its range, leaving pops back to the outer view.
/// </summary>
internal sealed class PbSlice
{
    private readonly List<View> views = [];

    public byte[] Data { get; private set; } = [];

    public int Level => views.Count;

    public View Current => views[^1];

    public void Reset(byte[] data, int start, int end)
    {
        Data = data;
        views.Clear();
        views.Add(new View(start, start, end));
    }

    public void Clear() => Reset([], 0, 0);

    public View At(int level) => views[level - 1];

    public void Move(int position) => views[^1] = Current with { Position = position };

    public void Enter(int start, int end) => views.Add(new View(start, start, end));

    /// <summary>Leaves up to <paramref name="count"/> views, never the outermost one.</summary>
    public void Leave(int count)
    {
        while (count-- > 0 && views.Count > 1)
            views.RemoveAt(views.Count - 1);
    }

    /// <summary>A range of the data, end exclusive, with its read position; all 0-based.</summary>
    public readonly record struct View(int Position, int Start, int End)
    {
        public int Remaining => End - Position;
    }
}
