namespace Engine;

/// <summary>Opens a named sample: a pass, one of the pipeline's steps or a profiling scope.</summary>
public sealed record SampleBeginCommand(string name) : DrawCommand;
