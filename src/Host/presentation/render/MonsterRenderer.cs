using System.Numerics;
using Engine;
using Engine.Jobs;
using RenderTools.AnimInstance;

/// <summary>
/// Up to 100 copies of one vertex-animated mesh drawn with a single instanced draw. Per-instance matrices and animation state
/// sit in one buffer the shader reads; the culling callback answers with one draw of every live monster. Placed in a scene it
/// spawns ten demo monsters at start.
/// </summary>
public sealed partial class MonsterRenderer : Behaviour
{
    public const int kNumInstances = 100;
    public const int kInstanceSize = 128;
    public const int kInstanceSizeInFloat4 = 8;

    private const int BufferVectors = kNumInstances * kInstanceSizeInFloat4;
    private const int WorldToObjectVector = 3 * kNumInstances;
    private const int AnimInfoVector = 6 * kNumInstances;
    private const int AnimTimeVector = 7 * kNumInstances;

    private static readonly int ObjectToWorldProp = Shader.PropertyToID("_ObjectToWorld");
    private static readonly int WorldToObjectProp = Shader.PropertyToID("_WorldToObject");
    private static readonly int AnimInfoProp = Shader.PropertyToID("_AnimInfo");
    private static readonly int AnimTimeInfoProp = Shader.PropertyToID("_AnimTimeInfo");

    public MonsterRendererData? monsterRendererData;
    public int monsterCount;
    public bool _BRGInitialized;
    public BatchDrawGroup? _BRG;
    public BatchID _BatchID;
    public BatchMeshID _MeshID;
    public BatchMaterialID _MaterialAID;
    public Vector4[]? _CPUBuffer;
    public GraphicsBuffer? _GPUBuffer;
    public readonly Stack<int> _idPool = new(kNumInstances);
    public readonly Dictionary<int, MonsterItem> _monsterItems = new(kNumInstances);
    public JobHandle emptyHandle;

    // The culling answer is made once and refilled: the engine reads it before the callback is asked again.
    private readonly BatchDrawCommand[] drawCommands = new BatchDrawCommand[1];
    private readonly BatchDrawRange[] drawRanges = new BatchDrawRange[1];
    private readonly int[] visibleInstances = Enumerable.Range(0, kNumInstances).ToArray();

    protected override void Start()
    {
        for (var i = 0; i < 10; i++)
        {
            var id = GenMonster();
            SetPosition(id, -i, 0f, 0f);
            SetRotation(id, 0f, 36f * i, 0f);
            PlayAnim(id, id % 2 == 1 ? "run" : "walk", 1f);
        }
    }

    protected override void OnEnable() => InitBRG();

    protected override void OnDisable() => DisposeBRG();

    public int GenMonster()
    {
        if (_monsterItems.Count < kNumInstances)
        {
            var id = _monsterItems.Count;
            _monsterItems.Add(id, new MonsterItem { id = id, isActive = true });
            monsterCount++;
            return id;
        }
        if (!_idPool.TryPop(out var free))
        {
            Log.Error(string.Format("monster count is more than {0}", kNumInstances));
            return -1;
        }
        _monsterItems[free].isActive = true;
        monsterCount++;
        return free;
    }

    /// <summary>Frees a live monster; freeing one already free changes nothing, so no id is handed out twice.</summary>
    public void RecycleMonster(int monsterID)
    {
        if (Item(monsterID) is not { } item)
            return;
        if (!item.isActive)
        {
            Log.Error(string.Format("monster id is already free! {0}", monsterID));
            return;
        }
        item.isActive = false;
        _idPool.Push(monsterID);
        monsterCount--;
    }

    public void SetPosition(int id, float x, float y, float z)
    {
        if (Item(id) is { } item)
            item.position = new Vector3(x, y, z);
    }

    public void SetRotation(int id, float x, float y, float z)
    {
        if (Item(id) is { } item)
            item.rotation = new Vector3(x, y, z);
    }

    public void SetPosAndRot(int id, Vector3 position, Vector3 rotation)
    {
        if (Item(id) is not { } item)
            return;
        item.position = position;
        item.rotation = rotation;
    }

    public Vector3 GetPosition(int id) => Item(id)?.position ?? Vector3.Zero;

    public Vector3 GetRotation(int id) => Item(id)?.rotation ?? Vector3.Zero;

    /// <summary>The index of the first clip of that name, ignoring case; 0 with an error when there is none.</summary>
    public int GetAnimIndex(string animName)
    {
        var clips = monsterRendererData?._frameInformations ?? [];
        for (var i = 0; i < clips.Length; i++)
        {
            if (string.Equals(clips[i].Name, animName, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        Log.Error("anim name is not exist! " + animName);
        return 0;
    }

    public void PlayAnim(int id, string animName, float animSpeed) => PlayAnim(id, GetAnimIndex(animName), animSpeed);

    public void PlayAnim(int id, int animIdx, float animSpeed)
    {
        if (Item(id) is not { } item)
            return;
        var clips = monsterRendererData?._frameInformations ?? [];
        if (animIdx < 0 || animIdx >= clips.Length)
        {
            Log.Error(string.Format("animIdx({0}) out of range!", animIdx));
            return;
        }
        var clip = clips[animIdx];
        item.animSpeed = animSpeed;
        item.isLoop = clip.Loop;
        item.animStartFrame = clip.StartFrame;
        item.animFrameCount = clip.FrameCount;
        item.animStartTime = AnimInstance.s_shaderTimeY;
        item.animOffsetSeconds = 0f;
    }

    public void StopAnim(int id)
    {
        if (Item(id) is { } item)
            item.animSpeed = 0f;
    }

    private MonsterItem? Item(int id)
    {
        if (_monsterItems.TryGetValue(id, out var item))
            return item;
        Log.Error(string.Format("monster id is not exist! {0}", id));
        return null;
    }

    /// <summary>What the scene gives the renderer: the baked clips, the mesh and its material.</summary>
    public sealed class MonsterRendererData
    {
        public AnimInstanceFrameInfo[] _frameInformations = [];
        public Mesh? mesh;
        public Material? materialA;
    }

    /// <summary>One monster: its transform and the clip it plays.</summary>
    public sealed class MonsterItem
    {
        public int id;
        public bool isActive;
        public Vector3 position;

        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation;
        public bool isLoop;
        public float animSpeed;
        public int animStartFrame;
        public int animFrameCount;

        /// <summary>Seconds since the scene loaded.</summary>
        public float animStartTime;
        public float animOffsetSeconds;
    }
}
