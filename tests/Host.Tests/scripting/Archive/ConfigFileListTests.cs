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
    [InlineData("FFFFFFFF", typeof(InvalidDataException), "negative entry count (-1)")]
    [InlineData("010000000700000002" + "61", typeof(EndOfStreamException), "ends after 0 of 1 entries")]
    [InlineData("", typeof(EndOfStreamException), "has no entry count")]
    [InlineData("0100", typeof(EndOfStreamException), "has no entry count")]
    [InlineData("0100000000000000FFFFFFFFFF", typeof(InvalidDataException), "entry 1 of 1 is malformed")]
    [InlineData("0100000000000000FFFFFFFF0F", typeof(InvalidDataException), "entry 1 of 1 is malformed")]
    public void Every_malformed_list_is_refused_with_the_reader_s_own_error(string hex, Type error, string message)
    {
        var thrown = Assert.ThrowsAny<Exception>(() => ConfigFileListFile.Read(Convert.FromHexString(hex)));

        Assert.IsType(error, thrown);
        Assert.Contains(message, thrown.Message);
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
        // Installed and served config files are scrambled chunks, so the list digests those bytes.
        var scrambled = (byte[])config.Clone();
        CommonHelper.E2(scrambled);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(scrambled)), entry.md5);
        Assert.NotEqual(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(config)), entry.md5);
    }
}
