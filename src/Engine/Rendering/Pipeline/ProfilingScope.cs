namespace Engine;

/// <summary>
/// Brackets what a command buffer records in between with a named sample ("Render Water FX"), so the frame record shows
/// which pass drew what: <c>using (new ProfilingScope(cmd, "name")) { ... }</c>.
/// </summary>
public readonly struct ProfilingScope : IDisposable
{
    private readonly CommandBuffer? buffer;
    private readonly string name;

    public ProfilingScope(CommandBuffer? cmd, string sampleName)
    {
        buffer = cmd;
        name = sampleName ?? "";
        buffer?.BeginSample(name);
    }

    public void Dispose() => buffer?.EndSample(name);
}
