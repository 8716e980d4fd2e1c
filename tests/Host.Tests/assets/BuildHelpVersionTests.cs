using Engine;
using Host.Tests.core;

namespace Host.Tests.assets;

[Collection(EngineCollection.Name)]
public class BuildHelpVersionTests
{
    [Theory]
    [InlineData("1.3.0", "1.2.5", true)]
    [InlineData("1.2.5", "1.3.0", false)]
    [InlineData("1.2.0.0", "1.3", true)]
    [InlineData("2", "10", false)]
    [InlineData("10", "2", true)]
    [InlineData("1.2.5", "1.2.5", false)]
    [InlineData(null, "", false)]
    [InlineData("37", "", true)]
    [InlineData("", "37", false)]
    [InlineData("1.x", "1.0", false)]
    [InlineData("1.1", "1.x", true)]
    [InlineData("99999999999", "1", false)]
    [InlineData("1..2", "1.0.1", true)]
    public void A_version_is_newer_by_more_parts_or_by_its_first_differing_part(string? v1, string? v2, bool newer)
    {
        Assert.Equal(newer, BuildHelp.CompareVersion(v1, v2));
    }

    [Theory]
    [InlineData("app_1.0.0=0|37", "37")]
    [InlineData("app_1.0.0=0|37|x", "37")]
    [InlineData("app_1.0.0=0|", "")]
    public void The_configuration_version_is_the_second_field(string text, string version)
    {
        using var log = new LogCapture();

        Assert.Equal(version, BuildHelp.ParseCfgVersion(text));

        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(null)]
    [InlineData("37")]
    public void A_text_without_a_second_field_gives_no_version_and_an_error(string? text)
    {
        using var log = new LogCapture();

        Assert.Equal("", BuildHelp.ParseCfgVersion(text));

        Assert.Equal(("开始获取本地文件 失败 first_resouce/ConLua/VERSION.txt", LogType.Error), Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("3", true)]
    [InlineData("1.20.300", true)]
    [InlineData("12345678901234567890123456789012", true)]
    [InlineData("123456789012345678901234567890123", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../x", false)]
    [InlineData("1..2", false)]
    [InlineData(".1", false)]
    [InlineData("1.", false)]
    [InlineData("3\n", false)]
    [InlineData("3/4", false)]
    [InlineData("3 ", false)]
    [InlineData("-3", false)]
    [InlineData("٣", false)]
    public void Only_plain_dotted_numbers_pass_as_resource_versions(string? text, bool accepted)
    {
        Assert.Equal(accepted, BuildHelp.IsResourceVersion(text));
    }

    [Fact]
    public void The_update_files_are_named_after_the_resource_version()
    {
        Assert.Equal("zzzablist1.2.bytes", BuildHelp.GetManifestFileName("1.2"));
        Assert.Equal("zzzdeps1.2.bytes", BuildHelp.GetDepsFileName("1.2"));
        Assert.Equal("first_resouce/Res/zzzablist1.2.bytes", BuildHelp.GetRelativeManifestFilePath("1.2"));
        Assert.Equal("first_resouce/Res/zzzdeps1.2.bytes", BuildHelp.GetRelativeDepFilePath("1.2"));
    }

    [Fact]
    public void The_settings_join_the_content_server_root_with_their_fixed_paths()
    {
        Assert.Equal("http://127.0.0.1:8600/vey/hotresource/{0}/{1}/Res", MavSetting.RES_CDN_URL_ROOT);
        Assert.Equal("http://127.0.0.1:8600/vey/dyresource", MavSetting.DYRES_CDN_URL_ROOT);
        Assert.Equal("http://127.0.0.1:8600/client_param", MavSetting.client_param_url);
        Assert.Equal("http://127.0.0.1:8600/client_param_finale", MavSetting.client_param_url_finale);
        Assert.Equal("first_resouce/ConLua/VERSION.txt", MavSetting.ConfigVersionFileLocalPath);
    }
}
