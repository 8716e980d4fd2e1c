namespace Engine.UI;

/// <summary>
/// Alignments of a text mesh label: a horizontal bit (1 left, 2 centre, 4 right) with a vertical one (256 top, 512 middle,
/// 1024 bottom, 4096 mid-line: the middle of the drawn glyphs rather than of the line boxes).
/// </summary>
public enum TextAlignmentOptions
{
    TopLeft = 257,
    Top = 258,
    TopRight = 260,
    Left = 513,
    Center = 514,
    Right = 516,
    BottomLeft = 1025,
    Bottom = 1026,
    BottomRight = 1028,
    MidlineLeft = 4097,
    Midline = 4098,
    MidlineRight = 4100,
}
