using Engine;

namespace RenderTools.AnimInstance;

public sealed partial class AnimBaker
{
    /// <summary>Baked textures by name.</summary>
    public sealed class AnimTexs : SerializedDictionary<string, Texture>
    {
        /// <summary>The texture of that name, or null; writing adds or replaces it.</summary>
        public Texture? this[string name]
        {
            get => dictionary.GetValueOrDefault(name);
            set => dictionary[name] = value!;
        }

        public void Clear() => dictionary.Clear();
    }
}
