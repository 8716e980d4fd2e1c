using System.Numerics;

namespace Engine;

/// <summary>A 2D vector of integers, such as a grid cell.</summary>
public record struct Vector2Int(int x, int y)
{
    public static Vector2Int zero => default;

    public static Vector2Int one => new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);

    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
}
