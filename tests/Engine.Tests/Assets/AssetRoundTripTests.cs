using System.Numerics;
using System.Text;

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
        var settings = new TexturePayload.Settings(TextureFormat.R8, 0, 1, 1, TexturePayload.Flags.Readable);
        var writer = new AssetBundleWriter();
        writer.Add("55", AssetKind.Texture, "Engine.Texture2D", TexturePayload.Write(texture, settings));

        var loaded = AssetBundle.LoadFromFile(folder.Save("texture.ab", writer))!.LoadAsset<Texture2D>("55")!;

        Assert.Equal(TextureFormat.R8, loaded.format);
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
