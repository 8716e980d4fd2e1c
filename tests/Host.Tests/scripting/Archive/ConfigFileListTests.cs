using MavScript;

namespace Host.Tests.scripting.Archive;

public class ConfigFileListTests
{
    [Fact]
    public void A_record_with_no_digest_and_no_size_is_five_zero_bytes()
    {
        var bytes = ConfigFileListFile.Serialize([new ConfigFileInfo("", 0) { fileHash = 0x01020304 }]);

        Assert.Equal(new byte[] { 1, 0, 0, 0, 0x04, 0x03, 0x02, 0x01, 0, 0, 0, 0, 0 }, bytes);
    }

    [Fact]
    public void A_list_reads_back_with_its_numbers_and_keeps_the_later_of_a_repeated_one()
    {
        var bytes = ConfigFileListFile.Serialize(
        [
            new ConfigFileInfo("aa", 1) { fileHash = 7 },
            new ConfigFileInfo("bb", 2) { fileHash = 9 },
            new ConfigFileInfo("cc", 3) { fileHash = 7 },
        ]);

        var list = ConfigFileListFile.Read(bytes);

        Assert.Equal(2, list.Count);
        Assert.Equal(("cc", 3, 7u), (list[7].md5, list[7].size, list[7].fileHash));
        Assert.Equal("bb", list[9].md5);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, typeof(InvalidDataException))]
    [InlineData(new byte[] { 1, 0, 0, 0, 7, 0, 0, 0, 2, (byte)'a' }, typeof(EndOfStreamException))]
    public void A_negative_count_or_a_short_list_is_refused(byte[] bytes, Type error)
    {
        Assert.IsType(error, Assert.ThrowsAny<Exception>(() => ConfigFileListFile.Read(bytes)));
    }

    [Fact]
    public void The_packer_lists_only_config_scripts_with_their_digest_and_size()
    {
        var writer = new ScriptArchiveWriter();
        var config = "return { id = 1 }"u8.ToArray();
        writer.Add("Main", "return 1"u8.ToArray());
        writer.Add(MavSetting.configTageName + "Items", config);

        var list = ConfigFileListFile.Read(writer.BuildConfigFileList());

        var entry = Assert.Single(list).Value;
        Assert.Equal(ScriptArchive.ModuleKey(MavSetting.configTageName + "Items"), entry.fileHash);
        Assert.Equal(config.Length, entry.size);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(config)), entry.md5);
    }
}
