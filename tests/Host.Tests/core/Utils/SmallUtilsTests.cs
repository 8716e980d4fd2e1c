using Engine;
using Utils;

namespace Host.Tests.core.Utils;

[Collection("log")]
public sealed class SmallUtilsTests
{
    [Theory]
    [InlineData(8, 0, 8)]
    [InlineData(5, 30, 5)]
    [InlineData(5, 45, 5)]
    [InlineData(-3, -30, -3)]
    [InlineData(0, -30, 0)]
    [InlineData(-10, 0, -10)]
    public void The_time_zone_is_whole_hours_truncated_toward_zero(int hours, int minutes, int expected)
    {
        var offset = new TimeSpan(hours, minutes, 0);
        DateTimeUtils.LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test");
        try
        {
            Assert.Equal(expected, DateTimeUtils.CurrentTimeZone());
        }
        finally
        {
            DateTimeUtils.LocalTimeZone = null;
        }
    }

    [Theory]
    [InlineData(PlatformProfile.Android, true, false, false, "android")]
    [InlineData(PlatformProfile.Editor, true, false, true, "android")]
    [InlineData(PlatformProfile.iOS, false, true, false, "ios")]
    [InlineData(PlatformProfile.Other, false, false, false, "other")]
    public void Platform_answers_follow_the_profile(PlatformProfile profile, bool android, bool ios, bool editor, string name)
    {
        PlatformUtils.Profile = profile;
        try
        {
            Assert.Equal((android, ios, editor, name), (PlatformUtils.IsAndroidPlatform(), PlatformUtils.IsIOSPlatform(), PlatformUtils.IsEditor(), PlatformUtils.GetPlatformName()));
            Assert.False(PlatformUtils.IsSimulateAssetBundleInEditor());
        }
        finally
        {
            PlatformUtils.Profile = PlatformProfile.Android;
        }
    }

    [Fact]
    public void Streaming_asset_urls_join_the_package_folder_and_the_file()
    {
        Assert.Equal(Application.streamingAssetsPath + "/l.ab", PlatformUtils.GetStreamingAssetsUrl("l.ab"));
        Assert.Equal(PlatformUtils.GetStreamingAssetsUrl("s.bytes"), PlatformUtils.GetStreamingAssetsOrCacheUrl("s.bytes"));
    }

    [Fact]
    public void Item_lists_parse_each_part_and_log_parts_without_a_separator()
    {
        using var log = new LogCapture();
        var items = ItemCountUtils.ParseItemCountList("1;2|3;4", "|");
        Assert.Equal([(1, 2), (3, 4)], items.Select(item => (item.id, item.count)));
        Assert.Empty(log.Lines);

        var empty = ItemCountUtils.ParseItemCountList("", "|");
        Assert.Equal((0, 0), (empty.Single().id, empty.Single().count));
        Assert.Equal(["解析物品数量错误, data=, split=;"], log.Conditions);

        Assert.Equal((7, 9), (new ItemCount("7;9;ignored", ";").id, new ItemCount("7;9;ignored", ";").count));
        Assert.Throws<FormatException>(() => new ItemCount("a;1", ";"));
        Assert.Equal("  ", ItemCountUtils.ToCombineObjectListInfo([new(1, 1), new(2, 2), new(3, 3)]));
        Assert.Equal(" ", ItemCountUtils.ToCombineObjectListInfo("1;1|2;2"));
        Assert.Equal("", ItemCountUtils.ToCombineObjectInfo("1;1"));
    }

    [Fact]
    public void Config_ids_move_between_ranges()
    {
        Assert.Equal("1001", ConfigUtils.GetBuildingConfigId(1001, 5));
        Assert.Equal("200105", ConfigUtils.GetCombineBuildingConfigId(200100, 5));
        Assert.Equal("300012", ConfigUtils.GetCombineObjectConfigId(300010, 2));
        Assert.Equal("400012", ConfigUtils.GetCombineResourceConfigId("300012"));
        Assert.Equal("500103", ConfigUtils.GetCombineFactoryConfigId(100100, 3));
        Assert.Throws<FormatException>(() => ConfigUtils.GetCombineResourceConfigId("x"));
    }

    [Fact]
    public void Image_stubs_only_report_a_missing_image()
    {
        using var log = new LogCapture();
        var called = false;
        ImageUtils.SetSpriteOfImage(null, "atlas", "sprite", () => called = true);
        Assert.Equal(["Image is null in SetSpriteOfImage"], log.Conditions);
        Assert.False(called);
        ProfilingUtils.StartProfiling("x");
        ProfilingUtils.EndProfiling();
        Assert.Equal("Assets/GameAsset/Texture/GUI/CommonDefault/Default.png", ImageUtils.defaultSprite);
    }
}
