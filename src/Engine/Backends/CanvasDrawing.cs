using Engine.UI;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws canvas batches as textured triangles through raylib's immediate layer, clipped by a scissor rectangle where the
/// batch has one. Batch vertices are screen pixels from the bottom-left; texture rows are stored bottom to top, so v is used as is.
/// Each triangle goes in as a quad with its last corner twice: raylib's own shapes do so, since its immediate layer keeps a
/// texture only for the drawing mode it is in (quads) and drops it when the mode changes.
/// </summary>
internal static class CanvasDrawing
{
    // Well inside raylib's default batch buffer, so a chunk never overflows it mid-way.
    private const int TrianglesPerChunk = 1024;

    public static void Draw(UIBatch batch, int screenHeight, GpuTextures textures)
    {
        if (batch.texture is not Texture2D texture || !texture.IsAlive() || batch.indexCount == 0)
            return;
        var gpu = textures.Get(texture);
        if (batch.hasClip)
            BeginClip(batch.clipRect, screenHeight);
        Rlgl.DisableBackfaceCulling();
        var vertices = batch.vertices;
        var indices = batch.indices;
        for (var start = 0; start < indices.Length; start += TrianglesPerChunk * 3)
        {
            var end = Math.Min(indices.Length, start + TrianglesPerChunk * 3);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i + 2 < end; i += 3)
            {
                Corner(vertices[indices[i]], screenHeight);
                Corner(vertices[indices[i + 1]], screenHeight);
                Corner(vertices[indices[i + 2]], screenHeight);
                Corner(vertices[indices[i + 2]], screenHeight);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (batch.hasClip)
            Raylib.EndScissorMode();
    }

    private static void Corner(in UIVertex vertex, int screenHeight)
    {
        Rlgl.Color4ub(vertex.color.r, vertex.color.g, vertex.color.b, vertex.color.a);
        Rlgl.TexCoord2f(vertex.uv0.X, vertex.uv0.Y);
        Rlgl.Vertex2f(vertex.position.X, screenHeight - vertex.position.Y);
    }

    private static void BeginClip(Rect clip, int screenHeight)
    {
        var topLeft = RaylibDrawing.ToTopLeft(clip, screenHeight);
        var x = (int)MathF.Floor(topLeft.X);
        var y = (int)MathF.Floor(topLeft.Y);
        var right = (int)MathF.Ceiling(topLeft.X + topLeft.Width);
        var bottom = (int)MathF.Ceiling(topLeft.Y + topLeft.Height);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
