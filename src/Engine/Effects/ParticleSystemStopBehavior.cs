namespace Engine;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stops emitting and removes the particles alive.</summary>
    StopEmittingAndClear = 0,
    /// <summary>Stops emitting; the particles alive live out their lifetime.</summary>
    StopEmitting = 1,
}
