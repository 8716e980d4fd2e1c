namespace WaterSystem.Data;

/// <summary>How the sea's surface is shaped by its shader.</summary>
public enum GeometryType
{
    VertexOffset = 0,
    Tesselation = 1,
}
