using System.Numerics;
using Engine;
using RenderTools.AnimInstance;

namespace Host.Tests.presentation.animation;

/// <summary>
/// The clips of a baked model: "idle" (frames 0-59, looping), "Run" (60-79, looping) and "die" (80-89, once, then "idle"),
/// and instances built over them with two renderers and attachment points whose baked x position is the frame number.
/// </summary>
internal static class BakedClips
{
    public static AnimInstanceFrameInfo[] Clips(int dieTransition = 0, int bones = 0) =>
    [
        Clip("idle", 0, 60, true, -1, bones),
        Clip("Run", 60, 20, true, -1, bones),
        Clip("die", 80, 10, false, dieTransition, bones),
    ];

    public static AnimInstanceFrameInfo Clip(string name, int start, int frames, bool loop, int transition, int bones)
    {
        var dictionary = new Dictionary<string, List<TransData>>();
        for (var b = 0; b < bones; b++)
        {
            var bone = b;
            dictionary[$"bone{b}"] = Enumerable.Range(0, frames)
                .Select(frame => new TransData(new Vector3(frame, bone, 0f), new Vector3(0f, frame, 0f), Vector3.One)).ToList();
        }
        return new AnimInstanceFrameInfo(name, start, start + frames - 1, frames, loop, transition, dictionary);
    }

    /// <summary>An instance (set up, not yet playing) with two renderers and <paramref name="bones"/> attachment points.</summary>
    public static AnimInstance Instance(string name = "monster", int dieTransition = 0, int bones = 0, AnimInstanceFrameInfo[]? clips = null)
    {
        var root = new SceneObject(name);
        var renderers = new[] { Renderer(root, "body"), Renderer(root, "weapon") };
        var points = Enumerable.Range(0, bones).Select(b => new SceneObject($"bone{b}").transform).ToList();
        points.ForEach(point => point.SetParent(root.transform, false));
        clips ??= Clips(dieTransition, bones);
        var instance = root.AddComponent<AnimInstance>();
        instance._frameInformations = clips;
        instance._renderers = renderers;
        instance.boneTransList = bones > 0 ? points : null;
        instance._animNames = clips.Select(clip => clip.Name).ToArray();
        instance.Init();
        return instance;
    }

    private static MeshRenderer Renderer(SceneObject root, string name)
    {
        var part = new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer));
        part.transform.SetParent(root.transform, false);
        part.GetComponent<MeshFilter>()!.sharedMesh = new Mesh();
        return part.GetComponent<MeshRenderer>()!;
    }

    public static Vector4 Block(MeshRenderer renderer, string property)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetVector(property);
    }
}
