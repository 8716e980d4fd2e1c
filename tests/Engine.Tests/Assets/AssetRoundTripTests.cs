using TestSupport;
using System.Numerics;
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

[Collection(EngineCollection.Name)]
public class AssetRoundTripTests : IDisposable
{
    private readonly ScratchFolder folder = new();

    public AssetRoundTripTests() => TypeRegistry.Register(typeof(AssetRoundTripTests).Assembly);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AnR8TextureKeepsItsPixelsAndSettings()
    {
        var texture = new Texture2D(4, 4, TextureFormat.R8);
        for (var i = 0; i < 16; i++)
            texture.SetPixel32(i % 4, i / 4, new Color32((byte)(i * 16), 0, 0, 255));
        texture.filterMode = FilterMode.Point;
        texture.wrapModeU = TextureWrapMode.Clamp;
        texture.wrapModeV = TextureWrapMode.Mirror;
        var writer = new AssetBundleWriter();
        writer.Add("55", AssetKind.Texture, "Engine.Texture2D", TexturePayload.Write(texture, TexturePayload.Settings.Of(texture)));

        var loaded = AssetBundle.LoadFromFile(folder.Save("texture.ab", writer))!.LoadAsset<Texture2D>("55")!;

        Assert.Equal((TextureFormat.R8, FilterMode.Point, TextureWrapMode.Clamp, TextureWrapMode.Mirror, true),
            (loaded.format, loaded.filterMode, loaded.wrapModeU, loaded.wrapModeV, loaded.isReadable));
        Assert.Equal(texture.GetRawTextureData(), loaded.GetRawTextureData());
    }

    [Fact]
    public void ADataAssetKeepsEverySavedMemberAndItsLoadCallbackRuns()
    {
        var notes = new TextAsset("notes");
        var data = DataAsset.CreateInstance<SampleData>();
        data.name = "Sample";
        data.count = 7;
        data.title = "harbour";
        data.weights = new[] { 0.5f, float.PositiveInfinity };
        data.points = new List<Vector3> { new(1, 2, 3), new(-4, 5.5f, 0) };
        data.turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        data.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        data.area = new Rect(1, 2, 30, 40);
        data.mood = Mood.Stormy;
        data.stats = new Stats { level = 3, tags = { "a", "b" } };
        data.curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(2, 3));
        data.notes = notes;
        data.fade = new Gradient();
        data.fade.SetKeys(new[] { new GradientColorKey(Color.red, 0), new GradientColorKey(Color.blue, 1) }, new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0.5f, 1) });
        data.secretValue = 42;
        data.scratch = 9;
        var writer = new AssetBundleWriter();
        writer.Add("100", AssetKind.Text, "Engine.TextAsset", Encoding.UTF8.GetBytes("notes"));
        writer.Add("200", AssetKind.DataAsset, TypeRegistry.NameOf(typeof(SampleData)),
            DataAssetSerializer.Write(data, asset => asset == notes ? new AssetReference("100", "Engine.TextAsset") : null),
            PayloadCompression.Deflate);

        var bundle = AssetBundle.LoadFromFile(folder.Save("data.ab", writer))!;
        var loaded = bundle.LoadAsset<SampleData>("200")!;

        Assert.True(loaded.afterLoadRan);
        Assert.Equal(("Sample", 7, "harbour", Mood.Stormy, 42, 0), (loaded.name, loaded.count, loaded.title, loaded.mood, loaded.secretValue, loaded.scratch));
        Assert.Equal(data.weights, loaded.weights);
        Assert.Equal(data.points, loaded.points);
        Assert.Equal(data.turn, loaded.turn);
        Assert.Equal(data.tint, loaded.tint);
        Assert.Equal(data.area, loaded.area);
        Assert.Equal(3, loaded.stats.level);
        Assert.Equal(new[] { "a", "b" }, loaded.stats.tags);
        Assert.Equal(data.curve.keys, loaded.curve!.keys);
        Assert.Same(bundle.LoadAsset<TextAsset>("100"), loaded.notes);
        Assert.Equal(data.fade.colorKeys, loaded.fade!.colorKeys);
        Assert.Equal(data.fade.alphaKeys, loaded.fade.alphaKeys);
    }

    [Fact]
    public void AnAnimationClipAndATimelineRoundTrip()
    {
        var clip = new AnimationClip("sway", 1.5f) { wrapMode = WrapMode.Loop };
        clip.SetCurve("Mast", "localEulerAngles.z", AnimationCurve.EaseInOut(0, -5, 1, 5));
        clip.SetCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, 2, 1));
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Creak", stringParameter = "low" });
        var timeline = new TimelineAsset("battle");
        timeline.CreateTrack<AnimationTrack>("Ships").CreateClip(1, 2, "enter").easeInDuration = 0.25;
        var signals = timeline.CreateTrack<SignalTrack>("Signals");
        signals.muted = true;
        signals.CreateClip(0, 0.5).clipIn = 0.1;
        var writer = new AssetBundleWriter();
        writer.Add("1", AssetKind.AnimationClip, "Engine.AnimationClip", AnimationClipPayload.Write(clip), PayloadCompression.Deflate);
        writer.Add("2", AssetKind.Timeline, "Engine.TimelineAsset", TimelinePayload.Write(timeline), PayloadCompression.Deflate);
        var bundle = AssetBundle.LoadFromFile(folder.Save("animation.ab", writer))!;

        var loadedClip = bundle.LoadAsset<AnimationClip>("1")!;
        var loadedTimeline = bundle.LoadAsset<TimelineAsset>("2")!;

        Assert.Equal(("sway", 2f, WrapMode.Loop), (loadedClip.name, loadedClip.length, loadedClip.wrapMode));
        var pose = SceneObject.CreateDetached("Ship");
        var mast = SceneObject.CreateDetached("Mast");
        mast.transform.SetParent(pose.transform, false);
        loadedClip.SampleAnimation(pose, 1f);
        Assert.Equal(0.5f, pose.transform.localPosition.Y, 4);
        Assert.Equal(5f, mast.transform.localEulerAngles.Z, 3);
        var clipEvent = Assert.Single(loadedClip.events);
        Assert.Equal((0.5f, "Creak", "low"), (clipEvent.time, clipEvent.functionName, clipEvent.stringParameter));
        var tracks = loadedTimeline.GetOutputTracks().ToArray();
        Assert.Equal(("battle", 3.0), (loadedTimeline.name, loadedTimeline.duration));
        Assert.IsType<AnimationTrack>(tracks[0]);
        Assert.Equal(("enter", 1.0, 2.0, 0.25), (tracks[0].clips[0].displayName, tracks[0].clips[0].start, tracks[0].clips[0].duration, tracks[0].clips[0].easeInDuration));
        Assert.IsType<SignalTrack>(tracks[1]);
        Assert.True(tracks[1].muted);
        Assert.Equal(0.1, tracks[1].clips[0].clipIn);
    }

    [Fact]
    public void AnInstantiatedDataAssetHasItsOwnListsAndSharesItsAssets()
    {
        var data = DataAsset.CreateInstance<SampleData>();
        data.points.Add(Vector3.One);
        data.notes = new TextAsset("shared");

        var copy = EngineObject.Instantiate(data);
        copy.points.Add(Vector3.Zero);

        Assert.Single(data.points);
        Assert.Same(data.notes, copy.notes);
        Assert.True(copy.afterLoadRan);
    }

    [Fact]
    public void AMeshOfTwoSubMeshesKeepsItsArraysAndIndices()
    {
        var mesh = new Mesh { name = "hull" };
        mesh.vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) };
        mesh.uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One };
        mesh.uv2 = new[] { new Vector2(0.5f), new Vector2(0.25f), new Vector2(0.75f), new Vector2(1) };
        mesh.colors = new[] { Color.red, Color.green, Color.blue, Color.white };
        mesh.subMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 2, 1, 3 }, 1);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var writer = new AssetBundleWriter();
        writer.Add("9", AssetKind.Mesh, "Engine.Mesh", MeshPayload.Write(mesh), PayloadCompression.Deflate);

        var loaded = AssetBundle.LoadFromFile(folder.Save("mesh.ab", writer))!.LoadAsset<Mesh>("9")!;

        Assert.Equal(mesh.vertices, loaded.vertices);
        Assert.Equal(mesh.normals, loaded.normals);
        Assert.Equal(mesh.uv, loaded.uv);
        Assert.Equal(mesh.uv2, loaded.uv2);
        Assert.Equal(mesh.colors, loaded.colors);
        Assert.Equal(2, loaded.subMeshCount);
        Assert.Equal(mesh.GetTriangles(0), loaded.GetTriangles(0));
        Assert.Equal(mesh.GetTriangles(1), loaded.GetTriangles(1));
        Assert.Equal(mesh.bounds, loaded.bounds);
        Assert.Equal(mesh.indexFormat, loaded.indexFormat);
    }

    [Fact]
    public void AMaterialWhoseShaderIsNamedAsAnAssetTakesThatShaderNotTheFirstOfItsName()
    {
        var first = new Shader("Test/Twice");
        Shader.AddLoaded(first);
        var bundled = new Shader("Test/Twice");
        bundled.passes.Add(new ShaderPass("Main", "void main() {}", "void main() {}"));
        var writer = new AssetBundleWriter();
        writer.Add("1", AssetKind.Shader, "Engine.Shader", ShaderJson.WriteUtf8(bundled), PayloadCompression.Deflate);
        writer.Add("2", AssetKind.Material, "Engine.Material", MaterialPayload.Write(new Material(bundled), asset => asset == bundled ? new AssetReference("1", "Engine.Shader") : null));
        var bundle = AssetBundle.LoadFromFile(folder.Save("shader-reference.ab", writer))!;

        var loaded = bundle.LoadAsset<Material>("2")!;

        Assert.NotSame(first, loaded.shader);
        Assert.Equal(1, loaded.shader.passCount);
        EngineObject.DestroyImmediate(first);
    }

    [Fact]
    public void AMaterialKeepsItsShaderValuesKeywordsPassesAndTextureReference()
    {
        var shader = new Shader("Test/Bundled") { renderQueue = 2450 };
        shader.AddProperty(ShaderProperty.Color("_Color", Color.white));
        shader.passes.Add(new ShaderPass("ShadowCaster", "void main() {}", "void main() {}"));
        var texture = new Texture2D(2, 2);
        var material = new Material(shader) { name = "deck", renderQueue = 3000 };
        material.SetColor("_Color", new Color(0.25f, 0.5f, 0.75f, 1f));
        material.SetFloat("_Gloss", 0.8f);
        material.SetTexture("_MainTex", texture);
        material.SetTextureScale("_MainTex", new Vector2(2, 3));
        material.SetVectorArray("_Points", new[] { Vector4.One, Vector4.UnitW });
        material.EnableKeyword("_WAVES");
        material.SetShaderPassEnabled("ShadowCaster", false);
        var writer = new AssetBundleWriter();
        writer.Add("1", AssetKind.Shader, "Engine.Shader", ShaderJson.WriteUtf8(shader), PayloadCompression.Deflate);
        writer.Add("2", AssetKind.Texture, "Engine.Texture2D", TexturePayload.Write(texture, TexturePayload.Settings.Default));
        writer.Add("3", AssetKind.Material, "Engine.Material", MaterialPayload.Write(material, asset => asset == texture ? new AssetReference("2", "Engine.Texture2D") : null));
        var bundle = AssetBundle.LoadFromFile(folder.Save("material.ab", writer))!;

        var shaders = bundle.LoadAllAssets<Shader>();
        var loaded = bundle.LoadAsset<Material>("3")!;

        Assert.Same(Assert.Single(shaders), loaded.shader);
        Assert.Same(shaders[0], Shader.Find("Test/Bundled"));
        Assert.Equal(("deck", 3000), (loaded.name, loaded.renderQueue));
        Assert.Equal(material.GetColor("_Color"), loaded.GetColor("_Color"));
        Assert.Equal(0.8f, loaded.GetFloat("_Gloss"));
        Assert.Same(bundle.LoadAsset<Texture2D>("2"), loaded.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(2, 3), loaded.GetTextureScale("_MainTex"));
        Assert.Equal(new[] { Vector4.One, Vector4.UnitW }, loaded.GetVectorArray("_Points"));
        Assert.True(loaded.IsKeywordEnabled("_WAVES"));
        Assert.False(loaded.GetShaderPassEnabled("ShadowCaster"));
    }

    [Fact]
    public void ARenderTextureAndASpriteAtlasRoundTrip()
    {
        var target = new RenderTexture(new RenderTextureDescriptor(64, 32, RenderTextureFormat.Default, 24) { useMipMap = true }) { name = "mirror", filterMode = FilterMode.Point };
        var texture = new Texture2D(8, 8);
        var writer = new AssetBundleWriter();
        writer.Add("5", AssetKind.RenderTexture, "Engine.RenderTexture", RenderTexturePayload.Write(target));
        writer.Add("6", AssetKind.Texture, "Engine.Texture2D", TexturePayload.Write(texture, TexturePayload.Settings.Default));
        writer.Add("6", AssetKind.Sprite, "Engine.Sprite", SpritePayload.Write("left", new Rect(0, 0, 4, 8), new Vector2(0.5f, 0.5f), 50, new Vector4(1, 2, 1, 2)));
        writer.Add("6", AssetKind.Sprite, "Engine.Sprite", SpritePayload.Write("right", new Rect(4, 0, 4, 8), Vector2.Zero));
        writer.Add("7", AssetKind.SpriteAtlas, "Engine.SpriteAtlas", SpriteAtlasPayload.Write("atlas", new[] { new AssetReference("6", "Engine.Sprite", "right"), new AssetReference("6", "Engine.Sprite", "left") }));
        var bundle = AssetBundle.LoadFromFile(folder.Save("atlas.ab", writer))!;

        var loadedTarget = bundle.LoadAsset<RenderTexture>("5")!;
        var atlas = bundle.LoadAsset<SpriteAtlas>("7")!;
        var sprites = bundle.LoadAssetWithSubAssets("6", typeof(Sprite)).Cast<Sprite>().ToArray();

        Assert.Equal((target.descriptor, "mirror", FilterMode.Point), (loadedTarget.descriptor, loadedTarget.name, loadedTarget.filterMode));
        Assert.Equal(new[] { "left", "right" }, sprites.Select(sprite => sprite.name));
        Assert.Equal((new Rect(0, 0, 4, 8), 50f, new Vector4(1, 2, 1, 2)), (sprites[0].rect, sprites[0].pixelsPerUnit, sprites[0].border));
        Assert.Same(sprites[0].texture, sprites[1].texture);
        Assert.Same(sprites[1], atlas.GetSprite("right"));
        Assert.Same(sprites[0], atlas.GetSprite("left"));
    }

    [Fact]
    public void NavigationDataAudioVideoAndFontsRoundTrip()
    {
        var navigation = new Engine.Navigation.NavMeshData(
            new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One }, new[] { 0, 2, 1, 1, 2, 3 }, new[] { 0, 3 });
        var wav = AudioTestFiles.Wav(0.1f, 8000);
        var writer = new AssetBundleWriter();
        writer.Add("1", AssetKind.NavMeshData, "Engine.Navigation.NavMeshData", NavMeshDataPayload.Write(navigation), PayloadCompression.Deflate);
        writer.Add("2", AssetKind.Audio, "Engine.Audio.AudioClip", wav);
        writer.Add("3", AssetKind.Video, "Engine.Video.VideoClip", new byte[] { 1, 2, 3 });
        writer.Add("4", AssetKind.Font, "Engine.UI.Font", new byte[] { 0, 1, 0, 0 });
        var bundle = AssetBundle.LoadFromFile(folder.Save("files.ab", writer))!;

        var loadedNavigation = bundle.LoadAsset<Engine.Navigation.NavMeshData>("1")!;
        var clip = bundle.LoadAsset<Engine.Audio.AudioClip>("2")!;

        Assert.Equal(navigation.vertices, loadedNavigation.vertices);
        Assert.Equal(navigation.indices, loadedNavigation.indices);
        Assert.Equal(navigation.areas, loadedNavigation.areas);
        Assert.Equal((800, 8000, 1), (clip.samples, clip.frequency, clip.channels));
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset<Engine.Video.VideoClip>("3")!.GetBytes());
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bundle.LoadAsset<Engine.UI.Font>("4")!.GetBytes());
    }

    public static TheoryData<AssetKind, string, string, string> BrokenPayloads => new()
    {
        { AssetKind.Template, "Engine.SceneObject", """{"objects": [{"id": 1, "name": "A", "layer": 40, "parent": 0}]}""", "not a template" },
        { AssetKind.Template, "Engine.SceneObject", "{", "not JSON" },
        { AssetKind.DataAsset, "Engine.Tests.Assets.FailingData", """{"name": "x", "members": {}}""", "broken on purpose" },
        { AssetKind.DataAsset, "Engine.Tests.Assets.SampleData", """{"members": {"count": "many"}}""", "cannot be read" },
        { AssetKind.Mesh, "Engine.Mesh", "\u0004\u0000\u0000\u0000", "not a mesh" },
        { AssetKind.Material, "Engine.Material", """{"values": {}}""", "no shader name" },
        { AssetKind.Texture, "Engine.Texture2D", "\u0004\u0001\u0001\u0001\u0002\u0000\u0000\u0000notapng", "PNG cannot be decoded" },
    };

    [Theory]
    [MemberData(nameof(BrokenPayloads))]
    public void ABrokenPayloadLoadsAsNullWithAnErrorAndNothingThrows(AssetKind kind, string typeName, string payload, string reason)
    {
        var writer = new AssetBundleWriter();
        writer.Add("1", kind, typeName, Encoding.UTF8.GetBytes(payload));
        var bundle = AssetBundle.LoadFromFile(folder.Save("broken.ab", writer))!;
        using var log = new LogCapture();

        Assert.Null(bundle.LoadAsset("1", typeof(EngineObject)));
        Assert.Contains(log.Lines, line => line.Type is LogType.Error or LogType.Exception && line.Condition.Contains(reason));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x68, 0x69 }, "hi")]
    [InlineData(new byte[] { 0x68, 0xC3, 0xA9 }, "hé")]
    public void TextAssetsSkipAByteOrderMark(byte[] bytes, string text)
    {
        var writer = new AssetBundleWriter();
        writer.Add("1", AssetKind.Text, "Engine.TextAsset", bytes);

        var loaded = AssetBundle.LoadFromFile(folder.Save("text.ab", writer))!.LoadAsset<TextAsset>("1")!;

        Assert.Equal(text, loaded.text);
        Assert.Equal(bytes, loaded.bytes);
    }
}
