namespace Engine.UI;

/// <summary>The sprites a selectable with the sprite-swap transition shows per state (the normal one is the image's own).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}
