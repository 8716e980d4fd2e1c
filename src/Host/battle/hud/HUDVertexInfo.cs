using System.Numerics;
using Engine;

namespace Vey.HUD;

/// <summary>
/// One atlas quad of the HUD. Its four vertices sit at one anchor in the GUI camera's world space; the second texture
/// coordinate carries each corner's pixel offset from it, which the HUD shader spreads out on screen.
/// </summary>
public class HUDVertexInfo
{
    /// <summary>Corner offsets in pixels before centring and scaling: a sprite w x h has (w, 0), (w, h), (0, h), (0, 0).</summary>
    public Vector2 uv2RU;
    public Vector2 uv2RD;
    public Vector2 uv2LD;
    public Vector2 uv2LU;
    public Vector2 uvRD;
    public Vector2 uvRU;
    public Vector2 uvLU;
    public Vector2 uvLD;
    public Color32 clrRD;
    public Color32 clrRU;
    public Color32 clrLU;
    public Color32 clrLD;

    /// <summary>The anchor in the GUI camera's world space, shared by all four vertices.</summary>
    public Vector3 WorldPos;

    /// <summary>The anchor in screen pixels; drawing does not use it.</summary>
    public Vector2 ScreenPos;

    /// <summary>Added after scaling (animation).</summary>
    public Vector2 Move;

    /// <summary>The quad's place in its mesh's quad list; -1 outside any.</summary>
    public int Index = -1;
    public int SpriteId;

    /// <summary>Added to every corner before scaling (centring and layout).</summary>
    public Vector2 Offset;

    /// <summary>Size in pixels; the width includes the atlas's extra <c>TextureOffX</c>.</summary>
    public int Width;
    public int Height;
    public float Scale = 1f;

    public void Reset()
    {
        Scale = 1f;
        Index = -1;
    }

    /// <summary>The same colour on all four corners.</summary>
    public void SetColor(Color32 color)
    {
        clrRU = color;
        clrRD = color;
        clrLD = color;
        clrLU = color;
    }

    /// <summary>The alpha of all four corners; red, green and blue stay.</summary>
    public void SetAlpha(byte alpha)
    {
        clrRU.a = alpha;
        clrRD.a = alpha;
        clrLD.a = alpha;
        clrLU.a = alpha;
    }
}
