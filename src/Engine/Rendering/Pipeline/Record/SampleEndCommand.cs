namespace Engine;

public sealed record SampleEndCommand(string name) : DrawCommand;
