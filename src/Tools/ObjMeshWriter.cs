using System.Globalization;
using System.Text;
using Engine;

namespace Tools;

/// <summary>
/// Writes a mesh as the Wavefront OBJ text that <see cref="ObjMeshReader"/> reads: one "v", "vt" and "vn" line per
/// vertex, then each sub-mesh after its "usemtl" line as triangles whose corners name the vertex thrice.
/// </summary>
public static class ObjMeshWriter
{
    public static string Write(Mesh mesh)
    {
        var text = new StringBuilder();
        var uv = mesh.uv;
        var normals = mesh.normals;
        foreach (var vertex in mesh.vertices)
            Line(text, "v", vertex.X, vertex.Y, vertex.Z);
        for (var i = 0; i < mesh.vertexCount; i++)
            Line(text, "vt", i < uv.Length ? uv[i].X : 0f, i < uv.Length ? uv[i].Y : 0f);
        for (var i = 0; i < mesh.vertexCount; i++)
            Line(text, "vn", i < normals.Length ? normals[i].X : 0f, i < normals.Length ? normals[i].Y : 0f, i < normals.Length ? normals[i].Z : 0f);
        for (var sub = 0; sub < mesh.subMeshCount; sub++)
        {
            text.Append("usemtl m").Append(sub.ToString(CultureInfo.InvariantCulture)).Append('\n');
            var triangles = mesh.GetTriangles(sub);
            for (var i = 0; i + 2 < triangles.Length; i += 3)
                text.Append("f ").Append(Corner(triangles[i])).Append(' ').Append(Corner(triangles[i + 1])).Append(' ').Append(Corner(triangles[i + 2])).Append('\n');
        }

        return text.ToString();
    }

    private static string Corner(int vertex)
    {
        var index = (vertex + 1).ToString(CultureInfo.InvariantCulture);
        return index + "/" + index + "/" + index;
    }

    private static void Line(StringBuilder text, string kind, params float[] values)
    {
        text.Append(kind);
        foreach (var value in values)
            text.Append(' ').Append(value.ToString("R", CultureInfo.InvariantCulture));
        text.Append('\n');
    }
}
