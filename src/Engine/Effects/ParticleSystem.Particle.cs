using System.Numerics;

namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>One particle: where it is (in the system's simulation space), how it moves, how long it has left.</summary>
    public struct Particle
    {
        public Vector3 position { get; set; }

        public Vector3 velocity { get; set; }

        public float startLifetime { get; set; }

        public float remainingLifetime { get; set; }

        public Vector3 startSize3D { get; set; }

        public float startSize
        {
            readonly get => startSize3D.X;
            set => startSize3D = new Vector3(value);
        }

        /// <summary>Euler angles in degrees.</summary>
        public Vector3 rotation3D { get; set; }

        public float rotation
        {
            readonly get => rotation3D.Z;
            set => rotation3D = new Vector3(0f, 0f, value);
        }

        public Color startColor { get; set; }

        /// <summary>The particle's fixed draw for curves and gradients between two (0 to 1).</summary>
        public float randomValue { get; set; }

        /// <summary>0 at birth, 1 at death.</summary>
        public readonly float ageFraction => startLifetime > 0f ? Mathf.Clamp01(1f - remainingLifetime / startLifetime) : 1f;

        /// <summary>The start colour tinted by the colour over lifetime, when that module is on.</summary>
        public readonly Color GetCurrentColor(ParticleSystem system)
        {
            var settings = system.settings;
            return settings.colorEnabled ? startColor * settings.colorOverLifetime.Evaluate(ageFraction, randomValue) : startColor;
        }

        public readonly Vector3 GetCurrentSize3D(ParticleSystem system) => startSize3D;
    }
}
