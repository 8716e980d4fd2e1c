namespace Engine;

/// <summary>What a volume component knows of each of its values, whatever their type.</summary>
public interface IVolumeParameter
{
    bool overrideState { get; set; }

    /// <summary>Takes over another parameter's value and flag; both must be of the same type.</summary>
    void CopyFrom(IVolumeParameter other);
}
