using System.Numerics;

namespace Engine.UI;

/// <summary>The geometry of the image types other than simple: nine-slices, tiles and fills.</summary>
internal static class ImageGeometry
{
    [ThreadStatic]
    private static Vector2[]? fanPoints;

    /// <summary>Nine quads: the border keeps its size (shrunk alike when the rect is smaller), the middle stretches.</summary>
    public static void Sliced(UIMeshBuilder builder, Rect r, Rect uv, Sprite sprite, float pixelsPerUnit, Color32 color, bool fillCenter)
    {
        var border = sprite.border / pixelsPerUnit;
        var scaleX = BorderScale(border.X + border.Z, r.width);
        var scaleY = BorderScale(border.Y + border.W, r.height);
        Span<float> xs = [r.xMin, r.xMin + border.X * scaleX, r.xMax - border.Z * scaleX, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + border.Y * scaleY, r.yMax - border.W * scaleY, r.yMax];
        var texture = sprite.texture;
        var pixelBorder = sprite.border;
        Span<float> us = [uv.xMin, uv.xMin + pixelBorder.X / texture.width, uv.xMax - pixelBorder.Z / texture.width, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + pixelBorder.Y / texture.height, uv.yMax - pixelBorder.W / texture.height, uv.yMax];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if ((x == 1 && y == 1 && !fillCenter) || xs[x] >= xs[x + 1] || ys[y] >= ys[y + 1])
                    continue;
                builder.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>The sprite repeated at its own size from the lower-left corner; the last row and column are cut.</summary>
    public static void Tiled(UIMeshBuilder builder, Rect r, Rect uv, Vector2 tileSize, Color32 color)
    {
        if (tileSize.X <= 0f || tileSize.Y <= 0f)
            return;
        for (var y = r.yMin; y < r.yMax; y += tileSize.Y)
        {
            var top = MathF.Min(y + tileSize.Y, r.yMax);
            var vMax = uv.yMin + uv.height * (top - y) / tileSize.Y;
            for (var x = r.xMin; x < r.xMax; x += tileSize.X)
            {
                var right = MathF.Min(x + tileSize.X, r.xMax);
                var uMax = uv.xMin + uv.width * (right - x) / tileSize.X;
                builder.AddQuad(new Vector2(x, y), new Vector2(right, top), color, uv.min, new Vector2(uMax, vMax));
            }
        }
    }

    /// <summary>The part of the rect from one edge up to the fill amount, texture cut alike.</summary>
    public static void LinearFill(UIMeshBuilder builder, Rect r, Rect uv, bool vertical, bool fromFarEdge, float amount, Color32 color)
    {
        Vector2 min = r.min, max = r.max, uvMin = uv.min, uvMax = uv.max;
        if (vertical)
        {
            if (fromFarEdge)
                (min.Y, uvMin.Y) = (max.Y - r.height * amount, uvMax.Y - uv.height * amount);
            else
                (max.Y, uvMax.Y) = (min.Y + r.height * amount, uvMin.Y + uv.height * amount);
        }
        else
        {
            if (fromFarEdge)
                (min.X, uvMin.X) = (max.X - r.width * amount, uvMax.X - uv.width * amount);
            else
                (max.X, uvMax.X) = (min.X + r.width * amount, uvMin.X + uv.width * amount);
        }
        builder.AddQuad(min, max, color, uvMin, uvMax);
    }

    /// <summary>
    /// A pie slice: a fan from the fill centre (a corner, an edge's middle or the middle of the rect) over the fill's share of
    /// its sweep (90, 180 or 360 degrees), starting at the origin and turning clockwise or not.
    /// </summary>
    public static void RadialFill(UIMeshBuilder builder, Rect r, Rect uv, Image.FillMethod method, int origin, float amount, bool clockwise, Color32 color)
    {
        var (center, low, span) = Sweep(method, origin & 3);
        var centerPoint = Rect.NormalizedToPoint(r, center);
        var from = clockwise ? low + span * (1f - amount) : low;
        var to = clockwise ? low + span : low + span * amount;
        var points = fanPoints ??= new Vector2[8];
        var count = 0;
        points[count++] = BoundaryPoint(r, centerPoint, from);
        Span<float> cornerAngles = stackalloc float[4];
        var corners = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin)])
        {
            var offset = corner - centerPoint;
            if (offset.LengthSquared() < 1e-8f)
                continue;
            var angle = MathF.Atan2(offset.Y, offset.X) * Mathf.Rad2Deg;
            while (angle <= from)
                angle += 360f;
            if (angle < to)
                cornerAngles[corners++] = angle;
        }
        cornerAngles[..corners].Sort();
        foreach (var angle in cornerAngles[..corners])
            points[count++] = BoundaryPoint(r, centerPoint, angle);
        points[count++] = BoundaryPoint(r, centerPoint, to);

        var first = builder.vertexCount;
        builder.AddVertex(new Vector3(centerPoint, 0f), color, MapUV(r, uv, centerPoint));
        for (var i = 0; i < count; i++)
            builder.AddVertex(new Vector3(points[i], 0f), color, MapUV(r, uv, points[i]));
        for (var i = 1; i < count; i++)
            builder.AddTriangle(first, first + i, first + i + 1);
    }

    /// <summary>The fill's centre in rect fractions, the lower angle of its sweep (degrees, counter-clockwise from +x) and the sweep.</summary>
    private static (Vector2 Center, float Low, float Span) Sweep(Image.FillMethod method, int origin) => method switch
    {
        Image.FillMethod.Radial90 => origin switch
        {
            0 => (new Vector2(0f, 0f), 0f, 90f),
            1 => (new Vector2(0f, 1f), 270f, 90f),
            2 => (new Vector2(1f, 1f), 180f, 90f),
            _ => (new Vector2(1f, 0f), 90f, 90f),
        },
        Image.FillMethod.Radial180 => origin switch
        {
            0 => (new Vector2(0.5f, 0f), 0f, 180f),
            1 => (new Vector2(0f, 0.5f), -90f, 180f),
            2 => (new Vector2(0.5f, 1f), 180f, 180f),
            _ => (new Vector2(1f, 0.5f), 90f, 180f),
        },
        _ => origin switch
        {
            0 => (new Vector2(0.5f), -90f, 360f),
            1 => (new Vector2(0.5f), 0f, 360f),
            2 => (new Vector2(0.5f), 90f, 360f),
            _ => (new Vector2(0.5f), 180f, 360f),
        },
    };

    /// <summary>Where the ray from the centre at an angle leaves the rect.</summary>
    private static Vector2 BoundaryPoint(Rect r, Vector2 center, float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var reach = float.MaxValue;
        if (direction.X > 1e-6f)
            reach = MathF.Min(reach, (r.xMax - center.X) / direction.X);
        else if (direction.X < -1e-6f)
            reach = MathF.Min(reach, (r.xMin - center.X) / direction.X);
        if (direction.Y > 1e-6f)
            reach = MathF.Min(reach, (r.yMax - center.Y) / direction.Y);
        else if (direction.Y < -1e-6f)
            reach = MathF.Min(reach, (r.yMin - center.Y) / direction.Y);
        return center + direction * MathF.Max(0f, reach);
    }

    private static Vector2 MapUV(Rect r, Rect uv, Vector2 point) =>
        Rect.NormalizedToPoint(uv, Rect.PointToNormalized(r, point));

    private static float BorderScale(float borders, float size) => borders > size && borders > 0f ? size / borders : 1f;
}
