using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using RenderTools.AnimInstance;

namespace Bench;

/// <summary>
/// One frame of 1,000 playing baked-animation instances with 2 attachment points each, against a plain loop computing the
/// same frames and writing the same local positions and rotations. Neither row should allocate once warmed.
/// </summary>
[MemoryDiagnoser]
public class AnimInstanceBenchmark
{
    private const int Instances = 1000;
    private const int Bones = 2;
    private const int Frames = 60;

    private AnimInstance[] instances = [];
    private Transform[] plainBones = [];
    private TransData[][] plainFrames = [];
    private float[] plainOffsets = [];

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualClock();
        var loop = new EngineLoop(new HeadlessBackend(), clock);
        var clip = Clip();
        instances = new AnimInstance[Instances];
        plainBones = new Transform[Instances * Bones];
        plainOffsets = new float[Instances];
        for (var i = 0; i < Instances; i++)
        {
            var root = new SceneObject($"unit {i}");
            var points = Enumerable.Range(0, Bones).Select(b => new SceneObject($"bone{b}").transform).ToList();
            points.ForEach(point => point.SetParent(root.transform, false));
            var instance = root.AddComponent<AnimInstance>();
            instance._frameInformations = [clip];
            instance._animNames = [clip.Name];
            instance._renderers = [];
            instance.boneTransList = points;
            instance._offsetSeconds = plainOffsets[i] = i * 0.01f;
            instance.Init();
            instance.Play(0, 1f, false);
            instances[i] = instance;
            var plainRoot = new SceneObject($"plain unit {i}").transform;
            for (var b = 0; b < Bones; b++)
            {
                plainBones[i * Bones + b] = new SceneObject($"plain bone {b}").transform;
                plainBones[i * Bones + b].SetParent(plainRoot, false);
            }
        }
        plainFrames = clip.effectBoneDatas.Select(bone => bone.AnimBoneDataList.ToArray()).ToArray();
        clock.Advance(0.3);
        loop.RunFrame();
    }

    private static AnimInstanceFrameInfo Clip()
    {
        var bones = new Dictionary<string, List<TransData>>();
        for (var b = 0; b < Bones; b++)
        {
            bones[$"bone{b}"] = Enumerable.Range(0, Frames)
                .Select(frame => new TransData(new Vector3(frame, b, 0f), new Vector3(0f, 6f * frame, 0f), Vector3.One)).ToList();
        }
        return new AnimInstanceFrameInfo("idle", 0, Frames - 1, Frames, true, -1, bones);
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        var clock = Time.timeSinceLevelLoad;
        var last = 0;
        for (var i = 0; i < Instances; i++)
        {
            var frame = (int)(1f * ((clock - 0f + plainOffsets[i]) * AnimInstance.S_FPS)) % Frames;
            for (var b = 0; b < Bones; b++)
            {
                var data = plainFrames[b][frame];
                var bone = plainBones[i * Bones + b];
                bone.localPosition = data.pos;
                bone.localEulerAngles = data.rot;
            }
            last = frame;
        }
        return last;
    }

    [Benchmark]
    public int UpdateAnim()
    {
        foreach (var instance in instances)
            instance.UpdateAnim();
        return instances[^1].CurFrame;
    }
}
