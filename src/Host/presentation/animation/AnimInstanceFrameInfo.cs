namespace RenderTools.AnimInstance;

/// <summary>One baked clip: its frame range in the baked texture, whether it loops, its follow-up clip and its attachment-point frames.</summary>
public sealed class AnimInstanceFrameInfo
{
    public string Name = "";
    public int StartFrame;
    public int EndFrame;
    public int FrameCount;
    public bool Loop = true;

    /// <summary>The clip index played when this clip ends without looping; -1 for none.</summary>
    public int AutoTransition = -1;

    /// <summary>One entry per attachment point, in the order of the instance's attachment transforms.</summary>
    public List<EffectBoneData> effectBoneDatas = new();

    public Dictionary<string, List<TransData>> AnimBoneDic = new();

    public AnimInstanceFrameInfo()
    {
    }

    public AnimInstanceFrameInfo(string name, int startFrame, int endFrame, int frameCount, bool loop, int autoTransition,
        Dictionary<string, List<TransData>> animBoneDic)
    {
        Name = name;
        StartFrame = startFrame;
        EndFrame = endFrame;
        FrameCount = frameCount;
        Loop = loop;
        AutoTransition = autoTransition;
        AnimBoneDic = animBoneDic;
        foreach (var (boneName, frames) in animBoneDic)
            effectBoneDatas.Add(new EffectBoneData { boneName = boneName, AnimBoneDataList = frames });
    }

    /// <summary>A copy of every field; the bone collections are shared with the original.</summary>
    public AnimInstanceFrameInfo(AnimInstanceFrameInfo other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        StartFrame = other.StartFrame;
        EndFrame = other.EndFrame;
        FrameCount = other.FrameCount;
        Loop = other.Loop;
        AutoTransition = other.AutoTransition;
        effectBoneDatas = other.effectBoneDatas;
        AnimBoneDic = other.AnimBoneDic;
    }

    /// <summary>Seconds the clip lasts at the baked frame rate.</summary>
    public float GetClipLength() => FrameCount <= 0 ? 0f : (float)FrameCount / AnimInstance.S_FPS;
}
