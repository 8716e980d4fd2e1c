using Engine;

namespace Host.Tests.core.Extensions;

/// <summary>Counts its enable and disable callbacks.</summary>
internal sealed class ActivationCounter : Behaviour
{
    public int changes;

    protected override void OnEnable() => changes++;

    protected override void OnDisable() => changes++;
}
