using System.Text;
using Aio;

namespace Host.Tests.net.Aio;

public class SecurityTests
{
    private static Octets Ascii(string text) => new(Encoding.ASCII.GetBytes(text));

    private static Arc4Security Rc4(string key) => new() { Parameter = Ascii(key) };

    [Theory]
    [InlineData("Key", "Plaintext", "bbf316e8d940af0ad3")]
    [InlineData("Wiki", "pedia", "1021bf0420")]
    [InlineData("Secret", "Attack at dawn", "45a01f645fc35b383552544b9bf5")]
    public void Rc4_matches_the_published_vectors(string key, string plaintext, string cipherHex)
    {
        Assert.Equal(cipherHex, Rc4(key).Update(Ascii(plaintext)).ToHexString());
    }

    [Fact]
    public void Rc4_keeps_its_state_across_updates_and_undoes_itself()
    {
        var whole = Rc4("Secret").Update(Ascii("Attack at dawn")).GetBytes();
        var split = Rc4("Secret");
        var pieces = split.Update(Ascii("Attack")).GetBytes().Concat(split.Update(Ascii(" at dawn")).GetBytes());

        Assert.Equal(whole, pieces);
        Assert.Equal("Attack at dawn", Encoding.ASCII.GetString(Rc4("Secret").Update(new Octets(whole)).GetBytes()));
    }

    [Fact]
    public void Null_security_returns_the_data_unchanged()
    {
        var data = Ascii("abc");

        Assert.Same(data, NullSecurity.Instance.Update(data));
        Assert.Equal("616263", data.ToHexString());
    }

    [Fact]
    public void Compressing_and_decompressing_securities_with_one_key_restore_the_stream()
    {
        var sender = new CompressArc4Security { Parameter = Ascii("k1") };
        var receiver = new DecompressArc4Security { Parameter = Ascii("k1") };
        var received = new List<byte>();

        foreach (var piece in new[] { "hello hello hello", "", "world world world world" })
            received.AddRange(receiver.Update(sender.Update(Ascii(piece))).GetBytes());

        Assert.Equal("hello hello helloworld world world world", Encoding.ASCII.GetString(received.ToArray()));
    }
}
