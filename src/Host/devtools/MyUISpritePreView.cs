using Engine;

/// <summary>Holds the name of a UI sprite for previews in test scenes.</summary>
public class MyUISpritePreView : Behaviour
{
    public string? spritename;

    /// <summary>The sprite's name (not the object's).</summary>
    public new string? name
    {
        get => spritename;
        set => spritename = value;
    }

    public bool isValid => !string.IsNullOrEmpty(spritename);
}
