using Google.Protobuf;
using Lunet.Modules.Pb;

namespace Host.Tests.scripting.Modules;

/// <summary>lua-protobuf's wire-level API: pb.pack/unpack, "pb.slice", "pb.buffer", "pb.conv", "pb.io", "pb.unsafe", pb.state.</summary>
public class PbWireModulesTests
{
    /// <summary>Each format letter: the value packed, the bytes Google.Protobuf writes for it, and the value read back.</summary>
    public static TheoryData<string, string, byte[], string> Formats => new()
    {
        { "v", "300", Wire(o => o.WriteUInt64(300)), "300" },
        { "d", "4294967295", Wire(o => o.WriteFixed32(uint.MaxValue)), "4294967295" },
        { "q", "-1", Wire(o => o.WriteFixed64(ulong.MaxValue)), "-1" },
        { "s", "'hello'", Wire(o => o.WriteString("hello")), "hello" },
        { "b", "true", Wire(o => o.WriteBool(true)), "true" },
        { "f", "0.5", Wire(o => o.WriteFloat(0.5f)), "0.5" },
        { "F", "-2.25", Wire(o => o.WriteDouble(-2.25)), "-2.25" },
        { "i", "-5", Wire(o => o.WriteInt32(-5)), "-5" },
        { "j", "-5", Wire(o => o.WriteSInt32(-5)), "-5" },
        { "u", "4000000000", Wire(o => o.WriteUInt32(4000000000)), "4000000000" },
        { "x", "7", Wire(o => o.WriteFixed32(7)), "7" },
        { "y", "-7", Wire(o => o.WriteSFixed32(-7)), "-7" },
        { "I", "math.mininteger", Wire(o => o.WriteInt64(long.MinValue)), "-9223372036854775808" },
        { "J", "-300000000000", Wire(o => o.WriteSInt64(-300000000000)), "-300000000000" },
        { "U", "-1", Wire(o => o.WriteUInt64(ulong.MaxValue)), "-1" },
        { "X", "1", Wire(o => o.WriteFixed64(1)), "1" },
        { "Y", "-9", Wire(o => o.WriteSFixed64(-9)), "-9" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Pack_and_unpack_each_format_letter_as_the_wire_has_it(string letter, string value, byte[] wire, string back)
    {
        using var state = new ScriptState();
        var packed = state.RunBytes($"return require('pb').pack('{letter}', {value})");
        Assert.Equal(Convert.ToHexString(wire), Convert.ToHexString(packed!));
        state.SetGlobalBytes("data", wire);
        Assert.Equal(back, state.RunText($"return tostring((require('pb').unpack(data, '{letter}')))"));
    }

    public static TheoryData<string, string> Calls => new()
    {
        { "return pb.tohex(pb.pack('c', 'raw'))", "72 61 77" },
        { "return pb.tohex(pb.pack('v(vs)v', 1, 2, 'ab', 3))", "01 04 02 02 61 62 03" },
        { "return table.concat({ pb.unpack('\\5\\6\\7', 'v@+v*v', 1, 1) }, ',')", "5,2,7,5" },
        { "return pb.unpack('\\3abc', 'c', 2)", "\u0003a" },
        { "return select(2, pcall(pb.unpack, '\\255', 'v'))", "invalid varint value at offset 1" },
        { "return select(2, pcall(pb.pack, 'z', 1))", "invalid formater: 'z'" },
        { "return pb.typefmt('sint32') .. pb.typefmt('fixed64') .. pb.typefmt('string') .. tostring(pb.typefmt('nope'))", "jXsnil" },
        // pb.buffer
        { "local b = buffer.new('\\1') b:pack('vs', 150, 'hi') return #b .. ',' .. b:tohex() .. ',' .. pb.tohex(b:result(2, 3))", "6,01 96 01 02 68 69,96 01" },
        { "local b = buffer.new() b:pack('v', 1) b:reset('x') return b:result() .. ',' .. tostring(b):match('^pb.Buffer: ') ", "x,pb.Buffer: " },
        { "local b = buffer.new() return tostring(b:pack('v', 5) == b)", "true" },
        { "local b = buffer.new('\\9') pb.encode('game.Item', { id = 1 }, b) return b:tohex()", "09 08 01" },
        // pb.slice
        { "local s = slice.new(pb.pack('v(vs)v', 1, 2, 'ab', 3)) local a = s:unpack('v') s:enter() local b, c = s:unpack('vs') local lvl = s:level() local _, n = s:leave() return table.concat({ a, b, c, lvl, n, s:unpack('v'), #s }, ',')", "1,2,ab,2,1,3,0" },
        { "local s = slice.new('abcdef', 2, 5) local p, i, j = s:level(1) return #s .. ',' .. p .. i .. j .. ',' .. s:unpack('c', 2)", "4,225,bc" },
        { "local s = slice.new('\\8\\1') return tostring(pb.decode('game.Item', s).id) .. ',' .. tostring(s:reset() == s) .. ',' .. #s", "1,true,0" },
        { "local s = slice.new('\\10\\9') return select(2, pcall(s.enter, s))", "unfinished bytes (len 10 at offset 2)" },
        // pb.conv
        { "return table.concat({ conv.encode_int32(-1), conv.encode_uint32(-1), conv.encode_sint32(-1), conv.decode_sint32(3), conv.encode_sint64(-2), conv.decode_sint64(4) }, ',')", "-1,4294967295,1,-2,3,2" },
        { "return conv.decode_float(conv.encode_float(0.5)) .. ',' .. conv.decode_double(conv.encode_double(-1.25)) .. ',' .. conv.encode_float(1)", "0.5,-1.25,1065353216" },
        // pb.state
        { "local old = pb.state(nil) local empty = pb.type('game.Item') == nil pb.state(old) return tostring(empty) .. ',' .. tostring(pb.type('game.Item') ~= nil) .. ',' .. tostring(pb.state()):match('^pb.State')", "true,true,pb.State" },
        { "pb.option 'enum_as_value' local old = pb.state(nil) pb.state(old) return tostring(pb.decode('game.All', pb.encode('game.All', { color = 'RED' })).color)", "1" },
        // pb.unsafe
        { "pb.option 'encode_order' local data = pb.encode('game.Item', { id = 9, name = 'x' }) local p = unsafe.touserdata(data) local t = unsafe.decode('game.Item', p, #data) return t.id .. t.name .. ',' .. unsafe.slice(p, 2):unpack('v')", "9x,8" },
        { "local p = unsafe.touserdata('abc') return select(2, pcall(unsafe.decode, 'game.Item', p, 100))", "address outside the strings given by 'touserdata'" },
        { "return tostring(unsafe.use('local')) .. ',' .. tostring(unsafe.use('global'))", "true,nil" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Wire_modules_give_the_documented_results(string chunk, string expected)
    {
        using var state = PbCodecTests.Load(PbSchemas.Proto3);
        state.Run("""
            pb, slice, buffer, conv, unsafe = require "pb", require "pb.slice", require "pb.buffer", require "pb.conv", require "pb.unsafe"
            """);
        Assert.Equal(expected, state.RunText(chunk));
    }

    [Fact]
    public void Io_reads_and_dumps_whole_files_in_binary()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pbio-{Guid.NewGuid():N}.bin");
        try
        {
            using var state = new ScriptState();
            var result = state.RunText($$"""
                local io = require "pb.io"
                assert(io.dump([[{{path}}]], "\0\1", "\255"))
                local none, err = io.read([[{{path}}.missing]])
                return pb_hex(io.read([[{{path}}]])) .. "," .. tostring(none) .. "," .. tostring(err ~= nil)
                """.Replace("pb_hex", "require('pb').tohex"));
            Assert.Equal("00 01 FF,nil,true", result);
            Assert.Equal([0, 1, 255], File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Unsafe_slices_work_without_the_slice_module_required()
    {
        using var env = new global::Lunet.LuaEnv();
        var result = env.DoString("""
            local unsafe = require "pb.unsafe"
            return unsafe.slice(unsafe.touserdata("\5\6"), 2):unpack("vv")
            """);
        Assert.Equal(new object?[] { 5L, 6L }, result);
    }

    [Fact]
    public void The_host_environment_offers_the_companion_modules()
    {
        using var env = new global::Lunet.LuaEnv();
        var result = env.DoString("""
            local buffer, slice = require "pb.buffer", require "pb.slice"
            local b = buffer.new():pack("vs", 7, "ok")
            local s = slice.new(b)
            local n, text = s:unpack("vs")
            return n, text, type(require("pb.conv").encode_sint32), type(require("pb.io").read), type(require("pb.unsafe").decode)
            """);
        Assert.Equal(new object?[] { 7L, "ok", "function", "function", "function" }, result);
    }

    private static byte[] Wire(Action<CodedOutputStream> write) => new PbWire().Raw(write).ToArray();
}
