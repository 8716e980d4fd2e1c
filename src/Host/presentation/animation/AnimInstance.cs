using System.Numerics;
using Engine;

namespace RenderTools.AnimInstance;

/// <summary>
/// A model whose animation is baked into textures and played by the shader. Each renderer's property block tells the
/// shader which frame range to play, from when, how fast and whether to loop; the same frame is computed here only to
/// move the attachment points from their baked per-frame transforms. Clips chain to a follow-up clip when they end and
/// drive an attached instance by clip name.
/// </summary>
public sealed class AnimInstance : Behaviour
{
    public const int S_FPS = 30;

    public static readonly int _animTimeInfoProp = Shader.PropertyToID("_AnimTimeInfo");
    public static readonly int _animInfoProp = Shader.PropertyToID("_AnimInfo");
    public static readonly int _timeProp = Shader.PropertyToID("_Time");

    private static readonly AnimInstanceFrameInfo _defaultInfo = new("default", 0, 0, 1, true, -1, new Dictionary<string, List<TransData>>());

    public float _animSpeed;
    public string _curAnimName = "";
    public int _curAnimIndex = -1;
    public int _curFrame;
    public bool _autoPlay;
    public int _defaultAnimIndex;
    public string _defaultAnimName = "";

    /// <summary>Above 0: the instance starts as a still pose at this frame instead of playing.</summary>
    public int _defaultAnimPoseFrame = -1;

    /// <summary>An instance that follows this one by clip name.</summary>
    public AnimInstance? _attachAnimInstance;

    /// <summary>Culling bounds given to every child mesh.</summary>
    public Bounds _bounds;

    public string[]? _animNames;
    public MeshRenderer?[]? _renderers;
    public AnimInstanceFrameInfo[] _frameInformations = [];
    public int _pixelCountPerFrame = 1;

    /// <summary>The attachment points, in the order of each clip's bone data.</summary>
    public List<Transform>? boneTransList;

    public bool isDebug;
    public bool _inited;
    public float _startTime;
    public AnimInstanceFrameInfo _curAnimFrameInfo = _defaultInfo;
    public List<MeshFilter> _filters = new();
    public Dictionary<MeshRenderer, MaterialPropertyBlock> _renderMatBlockDic = new();
    public Dictionary<string, int> _animNameIndex = new();
    public Vector4 _timeBlockData;
    public Vector4 _frameBlockData;
    public UInt128[] _meshHashs = [];
    public int _animationCount;

    /// <summary>Added to the clock, so that instances started together need not move in step.</summary>
    public float _offsetSeconds;

    public string[]? _boneNames;

    /// <summary>Seconds since the current scene was loaded: the clock of the shader's "_Time".</summary>
    public static float s_shaderTimeY => Time.timeSinceLevelLoad;

    public bool IsPlaying { get; private set; }

    public float AnimSpeed
    {
        get => _animSpeed;
        set
        {
            if (value == _animSpeed)
                return;
            _animSpeed = value;
            OnCurrentAnimSpeedChanged(value);
        }
    }

    public string CurAnimName => _curAnimName;

    public int CurAnimIndex => _curAnimIndex;

    public int CurFrame => _curFrame;

    public MeshRenderer?[]? Renderers => _renderers;

    public Dictionary<MeshRenderer, MaterialPropertyBlock> RenderMatBlockDic => _renderMatBlockDic;

    protected override void OnEnable() => Init();

    protected override void Update() => UpdateAnim();

    public void Init()
    {
        if (_animNames is null)
            return;
        if (!_inited)
            InitAnimIns();
        if (_autoPlay && Application.isPlaying)
            PlayDefault();
        _boneNames ??= boneTransList?.Select(bone => bone.name).ToArray() ?? [];
    }

    public void InitAnimIns()
    {
        _inited = true;
        _animationCount = _animNames?.Length ?? 0;
        _renderMatBlockDic = new Dictionary<MeshRenderer, MaterialPropertyBlock>();
        _animNameIndex = new Dictionary<string, int>();
        _filters = GetComponentsInChildren<MeshFilter>(true).ToList();
        foreach (var filter in _filters)
        {
            if (filter.sharedMesh is { } mesh)
                mesh.bounds = _bounds;
        }
        _meshHashs = new UInt128[_filters.Count];
    }

    private void PlayDefault()
    {
        var index = _defaultAnimIndex;
        if (!string.IsNullOrEmpty(_defaultAnimName))
            index = _defaultAnimIndex = GetAnimIndex(_defaultAnimName);
        if (_defaultAnimPoseFrame <= 0)
            Play(index, 1f, false);
        else
            PlayPose(index, _defaultAnimPoseFrame, false);
    }

    public void Play(string animName, float speed, bool inActiveIfNone) => Play(GetAnimIndex(animName), speed, inActiveIfNone);

    public void Play(int index, float speed, bool inActiveIfNone) =>
        AlongChain(index, inActiveIfNone, (instance, clipIndex) => instance.StartClip(clipIndex, speed));

    public void PlayPose(string animName, int frame, bool inActiveIfNone) => PlayPose(GetAnimIndex(animName), frame, inActiveIfNone);

    public void PlayPose(int index, int frame, bool inActiveIfNone) =>
        AlongChain(index, inActiveIfNone, (instance, clipIndex) => frame = instance.StartPose(clipIndex, frame));

    public void PlayDefaultAnim() => Play(_defaultAnimIndex, 1f, false);

    public void Stop()
    {
        if (_animSpeed == 0f)
            return;
        _animSpeed = 0f;
        OnCurrentAnimSpeedChanged(0f);
    }

    /// <summary>
    /// Applies a clip to this instance and then to each attached one, which takes its own clip of the current clip's name
    /// and hides when it has none. A chain that loops back ends at the first instance it meets again.
    /// </summary>
    private void AlongChain(int index, bool inActiveIfNone, Action<AnimInstance, int> apply)
    {
        var visited = new HashSet<AnimInstance>();
        for (var instance = this; visited.Add(instance);)
        {
            if (instance.IsValidIndex(index))
                apply(instance, index);
            else if (inActiveIfNone)
                instance.Hide();
            var next = instance._attachAnimInstance;
            if (next is null || !next.IsAlive())
                return;
            index = next.GetAnimIndex(instance._curAnimName);
            inActiveIfNone = true;
            instance = next;
        }
    }

    private bool IsValidIndex(int index) => index >= 0 && index < _frameInformations.Length;

    private void Hide()
    {
        _curAnimIndex = -1;
        _curAnimName = "";
        sceneObject.SetActive(false);
    }

    private void StartClip(int index, float speed)
    {
        _curFrame = 0;
        _animSpeed = speed;
        SwitchTo(index);
        OnCurrentAnimationChanged(_curAnimFrameInfo, 0, -1f);
    }

    /// <summary>Holds a frame of a clip; a frame past the clip's end shows frame 0. Returns the frame held.</summary>
    private int StartPose(int index, int frame)
    {
        if (frame >= _frameInformations[index].FrameCount)
            frame = 0;
        _curFrame = frame;
        _animSpeed = 0f;
        SwitchTo(index);
        OnCurrentAnimationChanged(_curAnimFrameInfo, frame, -1f);
        return frame;
    }

    private void SwitchTo(int index)
    {
        if (index == _curAnimIndex)
            return;
        sceneObject.SetActive(true);
        _curAnimIndex = index;
        _curAnimFrameInfo = new AnimInstanceFrameInfo(_frameInformations[index]);
        _curAnimName = _curAnimFrameInfo.Name;
    }

    public void Reset()
    {
        _animSpeed = 0f;
        _curAnimIndex = -1;
        _curFrame = 0;
        _curAnimName = "";
        _curAnimFrameInfo = _defaultInfo;
        OnCurrentAnimationChanged(_defaultInfo, 0, 0f);
    }

    /// <summary>Tells every renderer's shader the clip, its start and speed; a negative start time means now.</summary>
    public void OnCurrentAnimationChanged(AnimInstanceFrameInfo clip, int offsetFrame, float startTime)
    {
        if (_renderers is null)
            return;
        if (startTime < 0f)
            _startTime = s_shaderTimeY;
        _timeBlockData = new Vector4(_startTime, _offsetSeconds, 0f, 0f);
        _frameBlockData = new Vector4(clip.Loop ? 1f : 0f, _animSpeed, offsetFrame + clip.StartFrame, clip.FrameCount);
        foreach (var renderer in _renderers)
            WriteBlock(renderer, block =>
            {
                block.SetVector(_animTimeInfoProp, _timeBlockData);
                block.SetVector(_animInfoProp, _frameBlockData);
            });
        IsPlaying = true;
    }

    /// <summary>Changes only the speed the shaders play at; the start time stays, so their frame jumps to speed x elapsed time.</summary>
    public void OnCurrentAnimSpeedChanged(float speed)
    {
        if (_renderers is null)
            return;
        _frameBlockData.Y = speed;
        foreach (var renderer in _renderers)
            WriteBlock(renderer, block =>
            {
                var info = block.GetVector(_animInfoProp);
                block.SetVector(_animInfoProp, info with { Y = speed });
            });
    }

    private void WriteBlock(MeshRenderer? renderer, Action<MaterialPropertyBlock> set)
    {
        if (renderer is null || !renderer.IsAlive())
        {
            Log.Error("The meshrenderer on " + name + " has not been assigned. please check assets.");
            return;
        }
        renderer.RewritePropertyBlock(GetOrAddMaterialPropertyBlock(renderer), set);
    }

    public MaterialPropertyBlock GetOrAddMaterialPropertyBlock(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!_renderMatBlockDic.TryGetValue(renderer, out var block))
            _renderMatBlockDic[renderer] = block = new MaterialPropertyBlock();
        return block;
    }

    public int GetAnimIndex(string name)
    {
        if (string.Equals(name, _curAnimName, StringComparison.Ordinal))
            return _curAnimIndex;
        if (_animNames is not null)
        {
            for (var i = 0; i < _animNames.Length; i++)
            {
                if (string.Equals(_animNames[i], name, StringComparison.CurrentCultureIgnoreCase))
                    return i;
            }
        }
        return _defaultAnimIndex;
    }

    public int GetAnimFrameCount(string name)
    {
        if (string.IsNullOrEmpty(name))
            return 1;
        if (!_animNameIndex.TryGetValue(name, out var index))
            _animNameIndex[name] = index = GetAnimIndex(name);
        return IsValidIndex(index) ? _frameInformations[index].FrameCount : 1;
    }

    public float GetAnimTime(string name) => (float)GetAnimFrameCount(name) / S_FPS;

    public AnimInstanceFrameInfo[] GetAnimInstanceFrameInfos() => _frameInformations;

    public Transform? GetBoneTrans(string boneName)
    {
        if (!HasBones())
            return null;
        _boneNames ??= boneTransList!.Select(bone => bone.name).ToArray();
        var index = Array.IndexOf(_boneNames, boneName);
        if (index >= 0 && index < boneTransList!.Count)
            return boneTransList[index];
        Log.Error("'动画实例" + name + "'不存在'" + boneName + "'骨骼挂点");
        return null;
    }

    public Transform? GetBoneTrans(int boneIndex)
    {
        if (!HasBones())
            return null;
        if (boneIndex >= 0 && boneIndex < boneTransList!.Count)
            return boneTransList[boneIndex];
        Log.Error("获取动画实例'" + name + "'的骨骼挂点时 boneIndex 越界");
        return null;
    }

    private bool HasBones()
    {
        if (boneTransList is { Count: > 0 })
            return true;
        Log.Error("当前动画实例'" + name + "'不存在骨骼挂点");
        return false;
    }

    /// <summary>The frame's CPU side: the clip's current frame, its end, and the attachment points moved to that frame.</summary>
    public void UpdateAnim()
    {
        if (!_inited || _frameInformations.Length == 0 || !IsValidIndex(_curAnimIndex) || !IsPlaying || _animSpeed == 0f)
            return;
        var clip = _curAnimFrameInfo;
        if (clip.FrameCount <= 0)
            return;
        var frame = (int)(_animSpeed * ((s_shaderTimeY - _startTime + _offsetSeconds) * S_FPS));
        if (frame >= clip.FrameCount)
        {
            if (!clip.Loop)
            {
                OnAnimFinished(clip);
                return;
            }
            frame %= clip.FrameCount;
        }
        _curFrame = frame % clip.FrameCount;
        MoveBones(clip, frame);
    }

    private void MoveBones(AnimInstanceFrameInfo clip, int frame)
    {
        if (boneTransList is null || frame < 0)
            return;
        var bones = clip.effectBoneDatas;
        var count = Math.Min(boneTransList.Count, bones.Count);
        for (var i = 0; i < count; i++)
        {
            var frames = bones[i].AnimBoneDataList;
            if (frame >= frames.Count)
                continue;
            var data = frames[frame];
            var bone = boneTransList[i];
            bone.localPosition = data.pos;
            bone.localEulerAngles = data.rot;
        }
    }

    /// <summary>A clip that does not loop hands over to its follow-up clip; without one the instance stays on its last state.</summary>
    public void OnAnimFinished(AnimInstanceFrameInfo clip)
    {
        if (!clip.Loop && clip.AutoTransition >= 0)
            Play(clip.AutoTransition, _animSpeed, false);
    }
}
