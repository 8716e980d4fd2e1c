using Engine;

namespace TestSupport;

/// <summary>Collects the engine log's lines on the test thread while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Condition, LogType Type)> lines = new();

    public LogCapture()
    {
        MainThread.Claim();
        Engine.Debug.logMessageReceived += Record;
    }

    public IReadOnlyList<(string Condition, LogType Type)> Lines => lines;

    public IEnumerable<string> Conditions => lines.Select(line => line.Condition);

    public void Dispose() => Engine.Debug.logMessageReceived -= Record;

    private void Record(string condition, string stackTrace, LogType type) => lines.Add((condition, type));
}
