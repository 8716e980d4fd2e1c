namespace Engine;

/// <summary>
/// A node of a playable graph: its time, duration and speed, its inputs with their weights, and the behaviour it
/// runs (none for plain nodes).
/// </summary>
public class Playable
{
    private readonly List<Playable?> inputs = new();
    private readonly List<float> weights = new();

    internal Playable(PlayableGraph graph, PlayableBehaviour? behaviour, int inputCount)
    {
        this.graph = graph;
        this.behaviour = behaviour;
        SetInputCount(inputCount);
        graph.Adopt(this);
    }

    /// <summary>A plain node in <paramref name="graph"/> with room for <paramref name="inputCount"/> inputs.</summary>
    public static Playable Create(PlayableGraph graph, int inputCount = 0) => new(graph, null, inputCount);

    internal PlayableBehaviour? behaviour { get; }

    private readonly PlayableGraph graph;
    private double time;
    private double speed = 1;
    private double duration = double.PositiveInfinity;

    public bool isDestroyed { get; internal set; }

    public PlayableGraph GetGraph() => graph;

    public bool IsValid() => !isDestroyed;

    public int GetInputCount() => inputs.Count;

    public void SetInputCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (inputs.Count < count)
        {
            inputs.Add(null);
            weights.Add(0f);
        }

        if (inputs.Count > count)
        {
            inputs.RemoveRange(count, inputs.Count - count);
            weights.RemoveRange(count, weights.Count - count);
        }
    }

    public Playable? GetInput(int index) => inputs[index];

    public float GetInputWeight(int index) => weights[index];

    public void SetInputWeight(int index, float weight) => weights[index] = weight;

    /// <summary>Puts <paramref name="source"/> into input <paramref name="index"/> at a weight.</summary>
    public void ConnectInput(int index, Playable source, float weight = 0f)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (index >= inputs.Count)
            SetInputCount(index + 1);
        inputs[index] = source;
        weights[index] = weight;
    }

    /// <summary>Local time: for a clip, seconds into the clip (its clip-in and speed applied).</summary>
    public double GetTime() => time;

    public void SetTime(double value) => time = value;

    public double GetDuration() => duration;

    public void SetDuration(double value) => duration = value;

    /// <summary>How fast the node plays; the root's speed scales the whole timeline.</summary>
    public double GetSpeed() => speed;

    public void SetSpeed(double value) => speed = value;
}
