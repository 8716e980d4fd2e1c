namespace Engine;

/// <summary>Sprites packed into shared textures, found by name.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly List<Sprite> sprites = new();

    public SpriteAtlas(IEnumerable<Sprite>? packed = null)
    {
        if (packed is not null)
            sprites.AddRange(packed);
    }

    public int spriteCount => sprites.Count;

    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprites.Add(sprite);
    }

    /// <summary>The first sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => sprites.Find(sprite => sprite.name == name);

    public bool CanBindTo(Sprite sprite) => sprites.Contains(sprite);

    /// <summary>Copies the sprites into the array, as many as fit; returns how many the atlas holds.</summary>
    public int GetSprites(Sprite[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var count = Math.Min(destination.Length, sprites.Count);
        sprites.CopyTo(0, destination, 0, count);
        return sprites.Count;
    }

    /// <summary>Copies the sprites of that name into the array; returns how many there are.</summary>
    public int GetSprites(Sprite[] destination, string name)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var named = sprites.FindAll(sprite => sprite.name == name);
        named.CopyTo(0, destination, 0, Math.Min(destination.Length, named.Count));
        return named.Count;
    }
}
