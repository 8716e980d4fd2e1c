using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle by its minimum corner and size (y up, as screen and canvas space are).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position
    {
        readonly get => new(x, y);
        set => (x, y) = (value.X, value.Y);
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set => (width, height) = (value.X, value.Y);
    }

    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        set => (x, y) = (value.X - width / 2f, value.Y - height / 2f);
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set => (xMin, yMin) = (value.X, value.Y);
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set => (xMax, yMax) = (value.X, value.Y);
    }

    /// <summary>Moves the left edge, keeping the right one.</summary>
    public float xMin
    {
        readonly get => MathF.Min(x, x + width);
        set
        {
            var right = xMax;
            x = value;
            width = right - x;
        }
    }

    public float yMin
    {
        readonly get => MathF.Min(y, y + height);
        set
        {
            var top = yMax;
            y = value;
            height = top - y;
        }
    }

    public float xMax
    {
        readonly get => MathF.Max(x, x + width);
        set => width = value - x;
    }

    public float yMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    /// <summary>Min edges inclusive, max edges exclusive.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.X, point.Y));

    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The point's place as fractions of the rect, clamped to 0..1.</summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point) => new(
        rect.width == 0f ? 0f : Mathf.Clamp01((point.X - rect.x) / rect.width),
        rect.height == 0f ? 0f : Mathf.Clamp01((point.Y - rect.y) / rect.height));

    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized) => new(
        rect.x + rect.width * normalized.X, rect.y + rect.height * normalized.Y);

    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}
