/*
 * Wraps three texture references as a value that can be compared and used as a dictionary key.
 * TemplateLightmap converts the scene's table slots to it to find equal or empty ones, and writes
 * records back through GetLightmapData. The same value keys the shared counts, so Equals and
 * GetHashCode must keep covering the same three references.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace RenderTools.TemplateLightmap;

public sealed partial class TemplateLightmap
{
    /// <summary>A lightmap set: colour, direction and shadow-mask textures, any of them missing. Equal when all three are the same objects.</summary>
    public struct CustomLightmapData : IEquatable<CustomLightmapData>
    {
        public Texture2D? LightmapColor;
        public Texture2D? LightmapDir;
        public Texture2D? ShadowMask;

        public CustomLightmapData(Texture2D? lightmapColor, Texture2D? lightmapDir, Texture2D? shadowMask)
        {
            LightmapColor = lightmapColor;
            LightmapDir = lightmapDir;
            ShadowMask = shadowMask;
        }

        /// <summary>
        /// Null data yields three null textures, so a null slot counts as empty.
        /// </summary>
        public CustomLightmapData(LightmapData data)
            : this(data?.lightmapColor, data?.lightmapDir, data?.shadowMask)
        {
        }

        /// <summary>No texture at all: a free slot of the scene's table.</summary>
        public readonly bool isEmpty => LightmapColor is null && LightmapDir is null && ShadowMask is null;

        public readonly LightmapData GetLightmapData() => new() { lightmapColor = LightmapColor, lightmapDir = LightmapDir, shadowMask = ShadowMask };

        public readonly bool IsEqual(LightmapData data) => Equals(new CustomLightmapData(data));

        public readonly bool Equals(CustomLightmapData other) =>
            ReferenceEquals(LightmapColor, other.LightmapColor) && ReferenceEquals(LightmapDir, other.LightmapDir) && ReferenceEquals(ShadowMask, other.ShadowMask);

        public override readonly bool Equals(object? obj) => obj is CustomLightmapData other && Equals(other);

        /// <summary>
        /// Hashes by object identity to match the ReferenceEquals tests; a null texture contributes
        /// 0.
        /// </summary>
        public override readonly int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(LightmapColor), RuntimeHelpers.GetHashCode(LightmapDir), RuntimeHelpers.GetHashCode(ShadowMask));
    }
}
