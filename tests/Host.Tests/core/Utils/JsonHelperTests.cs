using System.Text.Json;
using System.Text.Json.Nodes;
using Utils.JsonUtils;

namespace Host.Tests.core.Utils;

public sealed class JsonHelperTests
{
    [Fact]
    public void Objects_round_trip_compactly_in_insertion_order_with_text_unescaped()
    {
        var obj = JsonHelper.FromJson("{ \"z\": 1,\n \"a\": [true, null], \"name\": \"海<b>\" }");
        obj["m"] = 2.5;
        Assert.Equal("{\"z\":1,\"a\":[true,null],\"name\":\"海<b>\",\"m\":2.5}", JsonHelper.ToJson(obj));
        Assert.True(JsonHelper.ContainsKey(obj, "a"));
        Assert.False(JsonHelper.ContainsKey(obj, "A"));
        Assert.False(JsonHelper.ContainsKey(null, "a"));
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{} {}")]
    public void Anything_but_one_well_formed_object_throws(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson(text));
    }

    [Fact]
    public void A_dictionary_travels_as_parallel_lists_and_comes_back_from_the_shorter_one()
    {
        var options = new JsonSerializerOptions();
        var wrapped = new Serialization<string, int>(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 });
        var text = JsonSerializer.Serialize(wrapped, options);
        Assert.Equal("{\"keys\":[\"b\",\"a\"],\"values\":[2,1]}", text);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, JsonSerializer.Deserialize<Serialization<string, int>>(text)!.ToDictionary());

        var uneven = JsonSerializer.Deserialize<Serialization<string, int>>("{\"keys\":[\"x\",\"y\",\"z\"],\"values\":[7,8]}")!;
        Assert.Equal(new Dictionary<string, int> { ["x"] = 7, ["y"] = 8 }, uneven.ToDictionary());
        Assert.Throws<ArgumentException>(() =>
            JsonSerializer.Deserialize<Serialization<string, int>>("{\"keys\":[\"x\",\"x\"],\"values\":[1,2]}"));
    }

    [Fact]
    public void A_list_travels_as_its_target()
    {
        var text = JsonSerializer.Serialize(new Serialization<int>([3, 1, 2]));
        Assert.Equal("{\"target\":[3,1,2]}", text);
        Assert.Equal([3, 1, 2], JsonSerializer.Deserialize<Serialization<int>>(text)!.ToList());
    }

    [Fact]
    public void Parsed_objects_are_the_libraries_object_model()
    {
        JsonNode? node = JsonHelper.FromJson("{\"cmd\":\"getClientParam\"}");
        Assert.Equal("getClientParam", node!["cmd"]!.GetValue<string>());
    }
}
