namespace World.Region;

public partial class RenderFactoryStatic
{
    /// <summary>The camera's region column k, the column the rows are centred on and the base shift of every row, in region widths.</summary>
    public readonly record struct CameraOffset(int k, int col, int baseOffset);

    /// <summary>Shifts each region row around the camera along x so the map wraps; nothing without looping or a camera.</summary>
    public void CalCameraOffset()
    {
        if (!_bigWorldRenderData.isLoopX || _bigWorldRenderData.renderCameraTrans is not { } camera || regionOffsetNativeList is null)
            return;
        CalCameraOffset(camera.position.X, regionWidth, regionRowNum, regionColNum, totalMapWidth, regionOffsetNativeList.AsSpan());
    }

    /// <summary>
    /// The wrap-around in 32-bit integers truncating toward zero, as the map data was made: camera x and region width
    /// are truncated first (a value beyond int32, infinities and NaN become <see cref="int.MinValue"/>), a zero divisor
    /// gives 0, and nothing overflows into an exception.
    /// </summary>
    public static CameraOffset CalCameraOffset(float cameraX, float regionWidth, int rowNum, int colNum, float totalMapWidth, Span<int> offsets)
    {
        var k = Divide(Truncate(cameraX), Truncate(regionWidth));
        int col, baseOffset;
        if (cameraX >= 0)
        {
            baseOffset = unchecked(rowNum * Divide(k, rowNum));
            col = Remainder(k, colNum);
        }
        else
        {
            var m = Divide(unchecked(-k), rowNum);
            var j = unchecked(Truncate(totalMapWidth) * (m + 1) + k);
            col = Remainder(j, colNum);
            baseOffset = col != 0 ? unchecked(-(rowNum * m + rowNum)) : unchecked(-(rowNum * m));
        }

        var half = rowNum / 2;
        for (var row = 0; row < rowNum && row < offsets.Length; row++)
        {
            var d = unchecked(row - col);
            offsets[row] = d <= -half ? unchecked(baseOffset + colNum) : d >= half ? unchecked(baseOffset - colNum) : baseOffset;
        }

        return new CameraOffset(k, col, baseOffset);
    }

    /// <summary>Toward zero, as the native conversion does; .NET's own conversion would saturate to <see cref="int.MaxValue"/> instead.</summary>
    private static int Truncate(float value) =>
        float.IsFinite(value) && value < 2147483648f && value >= -2147483648f ? (int)value : int.MinValue;

    private static int Divide(int dividend, int divisor) => divisor switch
    {
        0 => 0,
        -1 => unchecked(-dividend),
        _ => dividend / divisor,
    };

    private static int Remainder(int dividend, int divisor) => divisor is 0 or -1 ? 0 : dividend % divisor;
}
