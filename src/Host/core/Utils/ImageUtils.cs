using Engine;
using Engine.UI;

/// <summary>Sprite setting for the scripts; sprites come from their atlases through the scripts' own loading, so these do nothing.</summary>
public static class ImageUtils
{
    public const string defaultSprite = "Assets/GameAsset/Texture/GUI/CommonDefault/Default.png";

    /// <summary>Logs an absent image; never sets a sprite nor calls back.</summary>
    public static void SetSpriteOfImage(Image? image, string atlasName, string spriteName, Action? callback = null, bool setNativeSize = false, int maxSize = 0)
    {
        if (!image.IsAlive())
            Log.Error("Image is null in SetSpriteOfImage");
    }

    public static void SetSpriteOfRenderer(Component? renderer, string atlasName, string spriteName, Action? callback = null)
    {
    }
}
