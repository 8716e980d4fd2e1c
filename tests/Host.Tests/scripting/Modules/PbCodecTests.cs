using Google.Protobuf;
using Lunet.Modules.Pb;
using WireType = Google.Protobuf.WireFormat.WireType;

namespace Host.Tests.scripting.Modules;

public class PbCodecTests
{
    private const string FullTable = """
        {
          d = 1.5, f = 0.25, i32 = -5, i64 = math.mininteger, u32 = 4000000000, u64 = -1,
          s32 = -3, s64 = -300000000000, fx32 = 4294967295, fx64 = 1, sf32 = -2, sf64 = -9,
          b = true, s = "h\u{e9}llo", raw = "\0\1\255", color = "BLUE", item = { id = 7, name = "sword" },
          packed = { 1, 300, -1 }, names = { "a", "b" }, items = { { id = 1 }, { id = 2 } },
          scores = { gold = 10 }, by_id = { [5] = { name = "x" } }, number = 42, loose = { 4, 5 }, maybe = 0,
        }
        """;

    [Fact]
    public void Encoding_every_field_kind_gives_the_bytes_Google_Protobuf_writes()
    {
        using var state = Load(PbSchemas.Proto3);
        var bytes = state.RunBytes($"""
            local pb = require "pb"
            pb.option "encode_order"
            return pb.encode("game.All", {FullTable})
            """);
        Assert.Equal(Convert.ToHexString(FullFixture()), Convert.ToHexString(bytes!));
    }

    [Fact]
    public void Independently_written_bytes_decode_to_the_expected_table()
    {
        using var state = Load(PbSchemas.Proto3);
        state.SetGlobalBytes("data", FullFixture());
        state.Run("""
            local pb = require "pb"
            local t = assert(pb.decode(".game.All", data))
            local function check(name, want) assert(t[name] == want, name .. ": " .. tostring(t[name])) end
            check("d", 1.5) check("f", 0.25) check("i32", -5) check("i64", math.mininteger) check("u32", 4000000000)
            check("u64", -1) check("s32", -3) check("s64", -300000000000) check("fx32", 4294967295) check("fx64", 1)
            check("sf32", -2) check("sf64", -9) check("b", true) check("s", "h\u{e9}llo") check("raw", "\0\1\255")
            check("color", "BLUE") check("number", 42) check("maybe", 0)
            assert(t.text == nil and math.type(t.i32) == "integer")
            assert(t.item.id == 7 and t.item.name == "sword")
            assert(#t.packed == 3 and t.packed[1] == 1 and t.packed[2] == 300 and t.packed[3] == -1)
            assert(t.names[1] == "a" and t.names[2] == "b" and t.items[2].id == 2 and t.items[1].name == "")
            assert(t.scores.gold == 10 and t.by_id[5].name == "x" and t.by_id[5].id == 0)
            assert(#t.loose == 2 and t.loose[2] == 5)
            """);
    }

    [Fact]
    public void Decode_accepts_packed_and_unpacked_runs_and_skips_unknown_fields()
    {
        var data = new PbWire()
            .Varint(18, 1)
            .Bytes(18, new PbWire().Raw(o => { o.WriteInt32(2); o.WriteInt32(3); }).ToArray())
            .Bytes(25, new PbWire().Raw(o => o.WriteInt32(9)).ToArray())
            .Varint(99, 5)
            .Raw(o => { o.WriteTag(98, WireType.Fixed32); o.WriteFixed32(1); })
            .Text(97, "unknown")
            .Raw(o => { o.WriteTag(96, WireType.StartGroup); o.WriteTag(1, WireType.Varint); o.WriteInt32(1); o.WriteTag(96, WireType.EndGroup); })
            .Message(21, new PbWire().Text(1, "a").Varint(2, 1))
            .Message(21, new PbWire().Varint(2, 2).Text(1, "b"))
            .Message(21, new PbWire().Text(1, "zero"))
            .Varint(16, 77)
            .Text(23, "first")
            .Varint(24, 5)
            .ToArray();
        using var state = Load(PbSchemas.Proto3);
        state.SetGlobalBytes("data", data);
        var result = state.RunText("""
            local pb = require "pb"
            local t = assert(pb.decode("game.All", data))
            return table.concat({ #t.packed, t.packed[1], t.packed[3], t.loose[1], t.scores.a, t.scores.b, t.scores.zero,
              tostring(t.color), tostring(t.text), t.number }, ",")
            """);
        Assert.Equal("3,1,3,9,1,2,0,77,nil,5", result);
    }

    [Fact]
    public void Proto2_honours_declared_packing_and_explicit_defaults()
    {
        using var state = Load(PbSchemas.Proto2);
        var bytes = state.RunBytes("""
            local pb = require "pb"
            pb.option "encode_order"
            return pb.encode("legacy.Old", { plain = 0, unpacked = { 1, 2 }, packed = { 3, 4 }, kind = "SMALL" })
            """);
        var expected = new PbWire().Varint(1, 0).Varint(4, 1).Varint(5, 1).Varint(5, 2)
            .Bytes(6, new PbWire().Raw(o => { o.WriteInt32(3); o.WriteInt32(4); }).ToArray()).ToArray();
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(bytes!));
        var defaults = state.RunText("""
            local pb = require "pb"
            local t = pb.decode("legacy.Old", "")
            local d = pb.defaults("legacy.Old")
            return table.concat({ tostring(t.counted), d.counted, d.label, d.kind, tostring(d.flag), d.ratio, tostring(d.plain) }, ",")
            """);
        Assert.Equal("nil,7,none,LARGE,true,0.5,nil", defaults);
    }

    [Fact]
    public void Proto3_leaves_zero_values_off_unless_asked()
    {
        using var state = Load(PbSchemas.Proto3);
        var result = state.RunText("""
            local pb = require "pb"
            local zeros = { i32 = 0, s = "", b = false, color = "NONE", d = 0.0, packed = {} }
            local quiet = pb.encode("game.All", zeros)
            pb.option "encode_default_values"
            local loud = pb.encode("game.All", { i32 = 0 })
            local empty = pb.encode("game.All", { packed = {} })
            return #quiet .. "," .. pb.tohex(loud) .. "," .. pb.tohex(empty)
            """);
        Assert.Equal("0,18 00,92 01 00", result);
    }

    [Theory]
    [InlineData("auto", "0,,false,NONE,0,0")]
    [InlineData("none", "nil,nil,nil,nil,nil,nil")]
    [InlineData("metatable", "0,,false,NONE,0,0")]
    [InlineData("arrays", "nil,nil,nil,nil,0,0")]
    public void Decoded_tables_get_defaults_as_the_option_says(string mode, string expected)
    {
        using var state = Load(PbSchemas.Proto3);
        var option = mode switch
        {
            "none" => "no_default_values",
            "metatable" => "use_default_metatable",
            "arrays" => "no_default_values\") pb.option(\"decode_default_array",
            _ => "auto_default_values",
        };
        var result = state.RunText($$"""
            local pb = require "pb"
            pb.option("{{option}}")
            local t = pb.decode("game.All", "")
            local function show(v) return type(v) == "table" and tostring(#v) or tostring(v) end
            return table.concat({ show(t.i32), show(t.s), show(t.b), show(t.color), show(t.packed), show(t.scores) }, ",")
            """);
        Assert.Equal(expected, result);
    }

    [Theory]
    [InlineData("10 01", "type mismatch for field 'name' at offset 2, bytes expected for type string, got varint")]
    [InlineData("08 FF", "invalid varint value at offset 2")]
    [InlineData("08 FF FF FF FF FF FF FF FF FF FF 01", "invalid varint value at offset 2")]
    [InlineData("12", "invalid bytes length: 0 (at offset 2)")]
    [InlineData("12 0A 61", "unfinished bytes (len 10 at offset 3)")]
    [InlineData("0F 01", "invalid wiretype 7 at offset 2")]
    [InlineData("F6 06", "invalid wiretype 6 at offset 3")]
    [InlineData("15 01 02", "type mismatch for field 'name' at offset 2, bytes expected for type string, got 32bit")]
    [InlineData("1D 01 02", "invalid 32bit value at offset 2")]
    [InlineData("A4 06", "invalid gend value at offset 3")]
    [InlineData("00", "invalid varint value at offset 1")]
    [InlineData("0B 10 01", "unfinished group (field 1 at offset 2)", "G")]
    public void Malformed_data_raises_the_library_text_with_its_offset(string hex, string expected, string type = "game.Item")
    {
        using var state = Load(PbSchemas.Proto3);
        state.SetGlobalBytes("groups", ProtoCompiler.CompileToDescriptorSet("syntax = \"proto2\"; message G { optional group Part = 1 { optional int32 n = 2; } }"));
        state.Run("assert(require('pb').load(groups))");
        state.SetGlobalBytes("data", Convert.FromHexString(hex.Replace(" ", "")));
        var result = state.RunText("""
            local ok, err = pcall(require("pb").decode, type, data)
            return tostring(ok) .. "|" .. tostring(err)
            """.Replace("type,", $"'{type}',"));
        Assert.Equal("false|" + expected, result);
    }

    [Fact]
    public void Damage_inside_an_unknown_field_is_skipped_and_a_raise_names_the_calling_line()
    {
        using var state = Load(PbSchemas.Proto3);
        state.SetGlobalBytes("data", Convert.FromHexString("1A03FFFFFF"));
        var result = state.RunText("""
            local t = require("pb").decode("game.Item", data)
            local keys = 0
            for _ in pairs(t) do keys = keys + 1 end
            return keys .. "," .. tostring(t.id) .. "," .. tostring(t.name)
            """);
        Assert.Equal("2,0,", result);
        state.SetGlobalBytes("data", Convert.FromHexString("08"));
        Assert.Equal("test:1: invalid varint value at offset 2", state.RunExpectingError("require('pb').decode('game.Item', data)"));
    }

    [Fact]
    public void Deep_nesting_fails_cleanly_both_ways()
    {
        var data = new PbWire().Varint(1, 1).ToArray();
        for (var i = 0; i < 200; i++)
            data = new PbWire().Bytes(2, data).ToArray();
        using var state = Load(PbSchemas.Proto3);
        state.SetGlobalBytes("data", data);
        var decoded = state.RunText("""
            local pb = require "pb"
            local ok, err = pcall(pb.decode, "game.Node", data)
            return tostring(ok) .. "|" .. tostring(err)
            """);
        Assert.StartsWith("false|message nested too deeply at offset ", decoded);
        var message = state.RunExpectingError("""
            local pb = require "pb"
            local loop = { value = 1 }
            loop.next = loop
            pb.encode("game.Node", loop)
            """);
        Assert.Contains("nested too deeply", message);
    }

    [Theory]
    [InlineData("pb.decode('game.Missing', '')", "bad argument #1 to 'decode' (type 'game.Missing' does not exists)")]
    [InlineData("pb.encode('Foo', {})", "bad argument #1 to 'encode' (type 'Foo' does not exists)")]
    [InlineData("pb.defaults('game.Missing')", "type not found")]
    [InlineData("pb.hook('game.Missing')", "type not found")]
    [InlineData("pb.encode('game.All', { i32 = {} })", "number/'#number' expected for field 'i32', got table")]
    [InlineData("pb.encode('game.All', { color = 'GREEN' })", "can not encode unknown enum 'GREEN' at field 'color'")]
    [InlineData("pb.encode('game.All', { item = 5 })", "table expected at field 'item', got number")]
    [InlineData("pb.encode('game.All', { packed = true })", "table expected at field 'packed', got boolean")]
    [InlineData("pb.encode('game.Item', { name = true })", "string expected for field 'name', got boolean")]
    [InlineData("pb.encode('game.Item', { name = 5 })", "string expected for field 'name', got number")]
    [InlineData("pb.encode('game.All', { i32 = 1.5 })", "number has no integer representation for field 'i32'")]
    [InlineData("pb.encode('game.All')", "bad argument #2 to 'encode' (table expected, got no value)")]
    [InlineData("pb.decode('game.All', {})", "bad argument #2 to 'decode' (string/buffer/slice expected, got table)")]
    [InlineData("pb.option('no_such_option')", "bad argument #1 to 'option' (invalid option 'no_such_option')")]
    public void Script_mistakes_raise_errors_that_name_the_culprit(string call, string expected)
    {
        using var state = Load(PbSchemas.Proto3);
        var message = state.RunExpectingError("local pb = require 'pb'\n" + call);
        Assert.Equal("test:2: " + expected, message);
    }

    [Theory]
    [InlineData("int64_as_number", "-1,9223372036854775807,5")]
    [InlineData("int64_as_string", "#18446744073709551615,#9223372036854775807,5")]
    [InlineData("int64_as_hexstring", "#0xffffffffffffffff,#0x7fffffffffffffff,5")]
    public void Int64_options_choose_how_large_values_come_back(string option, string expected)
    {
        using var state = Load(PbSchemas.Proto3);
        var result = state.RunText($$"""
            local pb = require "pb"
            local bytes = pb.encode("game.All", { u64 = "#18446744073709551615", i64 = "#0x7fffffffffffffff", s64 = 5 })
            pb.option "{{option}}"
            local t = pb.decode("game.All", bytes)
            return tostring(t.u64) .. "," .. tostring(t.i64) .. "," .. tostring(t.s64)
            """);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Hooks_run_when_enabled_and_enums_come_as_values_on_request()
    {
        using var state = Load(PbSchemas.Proto3);
        var result = state.RunText("""
            local pb = require "pb"
            pb.hook("game.Item", function(t) t.tag = "hooked" end)
            pb.encode_hook("game.Item", function(t) return { id = t.id * 10 } end)
            local bytes = pb.encode("game.All", { item = { id = 2 }, color = 1 })
            local plain = pb.decode("game.All", bytes)
            pb.option "enable_hooks"
            pb.option "enable_enchooks"
            pb.option "enum_as_value"
            local hooked = pb.decode("game.All", pb.encode("game.All", { item = { id = 2 }, color = "RED" }))
            return table.concat({ tostring(plain.item.tag), plain.item.id, plain.color, hooked.item.tag, hooked.item.id, hooked.color }, ",")
            """);
        Assert.Equal("nil,2,RED,hooked,20,1", result);
        var failure = state.RunExpectingError("""
            local pb = require "pb"
            pb.hook("game.Item", function() error("hook refused", 0) end)
            pb.decode("game.All", pb.encode("game.All", { item = { id = 1 } }))
            """);
        Assert.Equal("test:3: hook refused", failure);
    }

    [Fact]
    public void Hooks_may_encode_and_decode_while_a_call_is_under_way()
    {
        using var state = Load(PbSchemas.Proto3);
        var result = state.RunText("""
            local pb = require "pb"
            pb.option "enable_hooks"
            pb.hook("game.Item", function(t)
              t.copy = pb.decode("game.All", pb.encode("game.All", { i32 = t.id + 100, s = string.rep("n", 5000) }))
            end)
            local t = pb.decode("game.All", pb.encode("game.All", { items = { { id = 1 }, { id = 2 } }, s = "after" }))
            return t.items[1].copy.i32 .. "," .. t.items[2].copy.i32 .. "," .. #t.items[2].copy.s .. "," .. t.s
            """);
        Assert.Equal("101,102,5000,after", result);
    }

    [Fact]
    public void The_codec_works_inside_coroutines()
    {
        using var state = Load(PbSchemas.Proto3);
        var result = state.RunText("""
            local pb = require "pb"
            local co = coroutine.wrap(function()
              local bytes = pb.encode("game.Item", { id = 5, name = "oar" })
              coroutine.yield(#bytes)
              return pb.decode("game.Item", bytes).name
            end)
            return co() .. "," .. co()
            """);
        Assert.Equal("7,oar", result);
    }

    [Fact]
    public void A_message_field_sent_twice_merges_and_keeps_the_first_parts_values()
    {
        var data = new PbWire().Message(17, new PbWire().Varint(1, 7)).Message(17, new PbWire().Text(2, "x")).ToArray();
        using var state = Load(PbSchemas.Proto3);
        state.SetGlobalBytes("data", data);
        var result = state.RunText("""
            local t = require("pb").decode("game.All", data)
            return t.item.id .. "," .. t.item.name .. "," .. t.i32
            """);
        Assert.Equal("7,x,0", result);
    }

    [Fact]
    public void Decode_into_a_given_table_keeps_its_other_keys()
    {
        using var state = Load(PbSchemas.Proto3);
        var result = state.RunText("""
            local pb = require "pb"
            local target = { extra = "kept" }
            local same = pb.decode("game.Item", pb.encode("game.Item", { id = 3 }), target)
            return tostring(same == target) .. "," .. target.extra .. "," .. target.id
            """);
        Assert.Equal("true,kept,3", result);
    }

    internal static ScriptState Load(string proto)
    {
        var state = new ScriptState();
        state.SetGlobalBytes("schema", ProtoCompiler.CompileToDescriptorSet(proto));
        state.Run("assert(require('pb').load(schema))");
        return state;
    }

    private static byte[] FullFixture()
    {
        return new PbWire()
            .Raw(o => { o.WriteTag(1, WireType.Fixed64); o.WriteDouble(1.5); })
            .Raw(o => { o.WriteTag(2, WireType.Fixed32); o.WriteFloat(0.25f); })
            .Raw(o => { o.WriteTag(3, WireType.Varint); o.WriteInt32(-5); })
            .Raw(o => { o.WriteTag(4, WireType.Varint); o.WriteInt64(long.MinValue); })
            .Raw(o => { o.WriteTag(5, WireType.Varint); o.WriteUInt32(4000000000); })
            .Raw(o => { o.WriteTag(6, WireType.Varint); o.WriteUInt64(ulong.MaxValue); })
            .Raw(o => { o.WriteTag(7, WireType.Varint); o.WriteSInt32(-3); })
            .Raw(o => { o.WriteTag(8, WireType.Varint); o.WriteSInt64(-300000000000); })
            .Raw(o => { o.WriteTag(9, WireType.Fixed32); o.WriteFixed32(uint.MaxValue); })
            .Raw(o => { o.WriteTag(10, WireType.Fixed64); o.WriteFixed64(1); })
            .Raw(o => { o.WriteTag(11, WireType.Fixed32); o.WriteSFixed32(-2); })
            .Raw(o => { o.WriteTag(12, WireType.Fixed64); o.WriteSFixed64(-9); })
            .Raw(o => { o.WriteTag(13, WireType.Varint); o.WriteBool(true); })
            .Text(14, "h\u00e9llo")
            .Bytes(15, [0, 1, 255])
            .Raw(o => { o.WriteTag(16, WireType.Varint); o.WriteEnum(2); })
            .Message(17, new PbWire().Varint(1, 7).Text(2, "sword"))
            .Bytes(18, new PbWire().Raw(o => { o.WriteInt32(1); o.WriteInt32(300); o.WriteInt32(-1); }).ToArray())
            .Text(19, "a").Text(19, "b")
            .Message(20, new PbWire().Varint(1, 1)).Message(20, new PbWire().Varint(1, 2))
            .Message(21, new PbWire().Text(1, "gold").Varint(2, 10))
            .Message(22, new PbWire().Varint(1, 5).Message(2, new PbWire().Text(2, "x")))
            .Varint(24, 42)
            .Varint(25, 4).Varint(25, 5)
            .Varint(26, 0)
            .ToArray();
    }
}
