namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart = 0,
    /// <summary>Cycles run forwards and backwards in turn.</summary>
    Yoyo = 1,
    /// <summary>Each cycle starts where the last ended, moving on by the same change.</summary>
    Incremental = 2,
}
