namespace Host.Tests;

/// <summary>Tests that run an engine loop, touch the scene or the host's process-wide services run one at a time, apart from all others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine state";
}
