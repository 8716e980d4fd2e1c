using System.Text;
using BenchmarkDotNet.Attributes;
using Bench.Generated;
using Google.Protobuf;
using KeraLua;
using BuiltinModules = Lunet.BuiltinModules;
using Lunet.Modules.Pb;

namespace Bench;

/// <summary>
/// pb.encode / pb.decode of a 20-field message of 259 bytes from Lua, against Google.Protobuf's generated classes for
/// the same .proto (ToByteArray, ParseFrom) and, for decoding, against the floor no decoder beats: a Lua table
/// constructor that builds the very table pb.decode returns.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PbCodecBenchmark
{
    private const int Loops = 1000;

    private const string Table = """
        {
          id = 1234567890123, owner = 42, hull = 9000, crew = 250, cargo = 123456, speed = 17, heading = -90,
          stamp = 1735000000000, name = "Sovereign of the Seas", captain = "Admiral Jonathan Blackwood",
          flag = "Crimson Kingdom of the Isles", note = "escorting the merchant convoy east",
          x = 1523.25, z = -877.5, docked = false, hostile = true, mode = "SAIL", target = { x = 1600, y = -900 },
          cannons = { 12, 12, 24, 24, 32, 32, 48, 48 }, blob = "\1\2\3\4\5\6\7\8\9\10\11\12\13\14\15\16\17\18\19\20\21\22\23\24\25\26\27\28\29\30\31\32\33\34\35\36\37\38\39\40\41\42\43\44\45\46\47\48\49\50\51\52\53\54\55\56",
        }
        """;

    /// <summary>Writes a decoded table back as Lua constructor source, keys sorted so the text is stable.</summary>
    private const string ConstructorWriter = """
        local function literal(v)
          local t = type(v)
          if t == "string" then return string.format("%q", v) end
          if t == "table" then
            local keys, parts = {}, {}
            for k in pairs(v) do keys[#keys + 1] = k end
            table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
            for _, k in ipairs(keys) do
              local key = type(k) == "string" and k or "[" .. tostring(k) .. "]"
              parts[#parts + 1] = key .. " = " .. literal(v[k])
            end
            return "{ " .. table.concat(parts, ", ") .. " }"
          end
          if math.type(v) == "float" then return string.format("%.17g", v) end
          return tostring(v)
        end
        return literal
        """;

    private static readonly LuaFunction openPb = BuiltinModules.OpenPb;

    private Lua lua = null!;
    private byte[] encoded = [];
    private Ship ship = null!;

    [GlobalSetup]
    public void Setup()
    {
        lua = new Lua { Encoding = Encoding.UTF8 };
        lua.RequireF("pb", openPb, false);
        lua.SetTop(0);
        lua.PushBuffer(ProtoCompiler.CompileToDescriptorSet(BenchProtos.Text("ship.proto")));
        lua.SetGlobal("schema");
        Run($$"""
            local pb = require "pb"
            assert(pb.load(schema))
            local ship = {{Table}}
            data = pb.encode("bench.Ship", ship)
            local literal = (function() {{ConstructorWriter}} end)()
            local decoded = pb.decode("bench.Ship", data)
            assert(getmetatable(decoded) == nil and getmetatable(decoded.target) == nil)
            construct = assert(load("return function() return " .. literal(decoded) .. " end"))()
            function encodeLoop(n) local e = pb.encode for i = 1, n do e("bench.Ship", ship) end end
            function decodeLoop(n) local d = pb.decode for i = 1, n do d("bench.Ship", data) end end
            function constructLoop(n) local c = construct for i = 1, n do c() end end
            """);
        lua.GetGlobal("data");
        encoded = lua.ToBuffer(-1, false);
        lua.SetTop(0);
        ship = Ship.Parser.ParseFrom(encoded);
        // pb.encode and the generated code both write the fields in field order: the same bytes.
        if (!ship.ToByteArray().AsSpan().SequenceEqual(encoded))
            throw new InvalidOperationException("pb.encode and the generated code disagree on the bytes.");
        Console.WriteLine($"// message size: {encoded.Length} bytes from pb.encode and from the generated code");
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark(OperationsPerInvoke = Loops), BenchmarkCategory("encode")]
    public void LuaEncode() => CallLoop("encodeLoop");

    [Benchmark(OperationsPerInvoke = Loops), BenchmarkCategory("decode")]
    public void LuaDecode() => CallLoop("decodeLoop");

    /// <summary>The decode floor: the same table built by a constructor, in the same interpreter, with nothing to parse.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Loops), BenchmarkCategory("decode")]
    public void LuaTableConstructor() => CallLoop("constructLoop");

    [Benchmark(Baseline = true, OperationsPerInvoke = Loops), BenchmarkCategory("encode")]
    public int GeneratedEncode()
    {
        var size = 0;
        for (var i = 0; i < Loops; i++)
            size += ship.ToByteArray().Length;
        return size;
    }

    [Benchmark(OperationsPerInvoke = Loops), BenchmarkCategory("decode")]
    public int GeneratedDecode()
    {
        var sum = 0;
        for (var i = 0; i < Loops; i++)
            sum += Ship.Parser.ParseFrom(encoded).Crew;
        return sum;
    }

    private void CallLoop(string name)
    {
        lua.GetGlobal(name);
        lua.PushInteger(Loops);
        if (lua.PCall(1, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1));
    }

    private void Run(string chunk)
    {
        if (lua.LoadString(chunk) != LuaStatus.OK || lua.PCall(0, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1));
    }
}
