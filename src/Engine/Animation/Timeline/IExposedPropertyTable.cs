namespace Engine;

/// <summary>Scene objects by name, for assets that cannot hold scene references themselves (a director is one).</summary>
public interface IExposedPropertyTable
{
    void SetReferenceValue(string id, EngineObject? value);

    EngineObject? GetReferenceValue(string id, out bool idValid);

    void ClearReferenceValue(string id);
}
