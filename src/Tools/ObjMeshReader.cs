using System.Globalization;
using System.Numerics;
using Engine;

namespace Tools;

/// <summary>
/// Reads a Wavefront OBJ file into a mesh: positions, texture coordinates and normals, polygons fanned into triangles,
/// a new sub-mesh at each "usemtl". Vertices are made per distinct corner (position, uv, normal) in order of first use.
/// </summary>
public static class ObjMeshReader
{
    public static Mesh Read(string text, string name)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var corners = new Dictionary<(int, int, int), int>();
        var vertices = new List<Vector3>();
        var vertexUVs = new List<Vector2>();
        var vertexNormals = new List<Vector3>();
        var subMeshes = new List<List<int>> { new() };
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var parts = rawLine.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
                continue;
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(Number(parts, 1, lineNumber), Number(parts, 2, lineNumber), Number(parts, 3, lineNumber)));
                    break;
                case "vt":
                    uvs.Add(new Vector2(Number(parts, 1, lineNumber), Number(parts, 2, lineNumber)));
                    break;
                case "vn":
                    normals.Add(new Vector3(Number(parts, 1, lineNumber), Number(parts, 2, lineNumber), Number(parts, 3, lineNumber)));
                    break;
                case "usemtl" when subMeshes[^1].Count > 0:
                    subMeshes.Add(new List<int>());
                    break;
                case "f":
                    var polygon = new List<int>();
                    for (var i = 1; i < parts.Length; i++)
                        polygon.Add(Corner(parts[i], lineNumber));
                    for (var i = 1; i + 1 < polygon.Count; i++)
                        subMeshes[^1].AddRange(new[] { polygon[0], polygon[i], polygon[i + 1] });
                    break;
            }
        }

        var mesh = new Mesh { name = name };
        if (vertices.Count > 65535)
            mesh.indexFormat = IndexFormat.UInt32;
        mesh.vertices = vertices.ToArray();
        if (uvs.Count > 0)
            mesh.uv = vertexUVs.ToArray();
        if (normals.Count > 0)
            mesh.normals = vertexNormals.ToArray();
        mesh.subMeshCount = subMeshes.Count;
        for (var i = 0; i < subMeshes.Count; i++)
            mesh.SetTriangles(subMeshes[i].ToArray(), i);
        if (normals.Count == 0)
            mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;

        int Corner(string corner, int line)
        {
            var fields = corner.Split('/');
            var key = (Index(fields, 0, positions.Count, line), Index(fields, 1, uvs.Count, line), Index(fields, 2, normals.Count, line));
            if (corners.TryGetValue(key, out var vertex))
                return vertex;
            vertex = vertices.Count;
            corners[key] = vertex;
            vertices.Add(positions[key.Item1]);
            vertexUVs.Add(key.Item2 >= 0 ? uvs[key.Item2] : Vector2.Zero);
            vertexNormals.Add(key.Item3 >= 0 ? normals[key.Item3] : Vector3.Zero);
            return vertex;
        }
    }

    private static float Number(string[] parts, int index, int line)
    {
        if (index >= parts.Length || !float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            throw new InvalidDataException($"line {line}: expected a number");
        return value;
    }

    /// <summary>A zero-based index from a one-based (or negative, from the end) OBJ index; -1 when the field is empty.</summary>
    private static int Index(string[] fields, int at, int count, int line)
    {
        if (at >= fields.Length || fields[at].Length == 0)
        {
            if (at == 0)
                throw new InvalidDataException($"line {line}: a face corner without a position");
            return -1;
        }

        if (!int.TryParse(fields[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index == 0)
            throw new InvalidDataException($"line {line}: bad index \"{fields[at]}\"");
        var zeroBased = index > 0 ? index - 1 : count + index;
        if (zeroBased < 0 || zeroBased >= count)
            throw new InvalidDataException($"line {line}: index {index} is out of range");
        return zeroBased;
    }
}
