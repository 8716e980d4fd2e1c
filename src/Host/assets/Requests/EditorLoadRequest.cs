using Engine;

namespace MavScript.Asset;

/// <summary>A load from the project folders, which the editor loader makes at once: it reports done one frame later.</summary>
public sealed class EditorLoadRequest : LoadRequest
{
    private int _endFrameCount;

    public Type? AssetType { get; set; }

    public override RequestType RequestType => RequestType.Editor;

    private AssetDataBaseObject? Record => PoolData as AssetDataBaseObject;

    public override void Load()
    {
        _endFrameCount = Time.frameCount + 1;
        State = LoadState.Loading;
        SetRecordState(AssetState.Loading);
    }

    public override void Update()
    {
        if (State == LoadState.Loading && Time.frameCount >= _endFrameCount)
            State = LoadState.Loaded;
    }

    public override void Loaded()
    {
        SetRecordState(AssetState.LoadComplete);
        RunLoadedAction();
    }

    public override void Clear()
    {
        base.Clear();
        AssetType = null;
    }

    private void SetRecordState(AssetState state)
    {
        if (Record is { } record)
            record.AssetState = state;
    }
}
