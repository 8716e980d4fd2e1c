namespace Engine.Tests.Backends;

public sealed class MeshPartsTests
{
    [Fact]
    public void A_mesh_of_70000_vertices_is_planned_as_two_parts_that_hold_every_triangle_once()
    {
        const int vertexCount = 70_000;
        var triangles = new List<int>();
        for (var i = 0; i + 2 < vertexCount; i++)
            triangles.AddRange([i, i + 1, i + 2]);

        var parts = MeshParts.Plan(triangles.ToArray(), vertexCount);

        Assert.Equal(2, parts.Count);
        Assert.All(parts, part => Assert.InRange(part.vertices!.Length, 3, MeshParts.MaxVertices));
        var drawn = parts.SelectMany(part => Enumerable.Range(0, part.indices.Length / 3).Select(t =>
            (part.vertices![part.indices[3 * t]], part.vertices[part.indices[3 * t + 1]], part.vertices[part.indices[3 * t + 2]])));
        var expected = Enumerable.Range(0, triangles.Count / 3).Select(t => (triangles[3 * t], triangles[3 * t + 1], triangles[3 * t + 2]));
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void A_mesh_that_fits_16_bits_is_one_part_in_its_own_numbering()
    {
        var part = Assert.Single(MeshParts.Plan(new[] { 0, 1, 2, 2, 1, 65535 }, 65536));

        Assert.Null(part.vertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 65535 }, part.indices);
    }

    [Theory]
    [InlineData("", "_Color:vec4:0 _Flag:float:0")]
    [InlineData("INSTANCING_ON", "_Color:vec4:120")]
    [InlineData("INSTANCING_ON LIGHTMAP_ON", "_Color:vec4:120 _Lightmap:sampler2D:0")]
    public void A_keyword_set_compiles_as_version_330_with_its_defines_and_declares_the_uniforms_of_its_branches(string keywords, string uniforms)
    {
        const string source = """
            #version 100
            #ifdef INSTANCING_ON
            uniform vec4 _Color[120];
            #else
            uniform vec4 _Color;
            #endif
            #if defined(LIGHTMAP_ON)
            uniform sampler2D _Lightmap;
            #endif
            #ifndef INSTANCING_ON
            uniform float _Flag;
            #endif
            void main() {}
            """;
        var set = keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var text = ShaderSource.WithKeywords(source, set);

        Assert.StartsWith("#version 330\n" + string.Concat(set.Select(keyword => $"#define {keyword}\n")) + "#ifdef", text);
        Assert.Equal(uniforms, string.Join(' ', ShaderSource.Uniforms(text).Select(u => $"{u.name}:{u.type}:{u.arraySize}")));
    }
}
