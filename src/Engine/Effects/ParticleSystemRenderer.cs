using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads facing the camera, all in one
/// mesh in world space, tinted by each particle's current colour; its material starts as one of "Particles/Unlit".
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem.Particle[] scratch = [];

    public ParticleSystemRenderer() => sharedMaterial = new Material(BuiltInShaders.ParticlesUnlit);

    /// <summary>The material of particle trails; kept for callers, trails are not drawn.</summary>
    public Material? trailMaterial { get; set; }

    public override Bounds bounds
    {
        get
        {
            var mesh = new Mesh();
            BakeMesh(mesh);
            return mesh.bounds;
        }
    }

    /// <summary>Fills <paramref name="mesh"/> with one quad per particle, facing <paramref name="camera"/> (the main camera when none).</summary>
    public void BakeMesh(Mesh mesh, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        if (GetComponent<ParticleSystem>() is not { particleCount: > 0 } system)
            return;
        if (scratch.Length < system.particleCount)
            scratch = new ParticleSystem.Particle[system.particleCount];
        var count = system.GetParticles(scratch);
        var view = (camera ?? Camera.main)?.transform;
        var right = view?.right ?? Vector3.UnitX;
        var up = view?.up ?? Vector3.UnitY;
        var forward = view?.forward ?? Vector3.UnitZ;
        var vertices = new Vector3[count * 4];
        var uvs = new Vector2[count * 4];
        var colors = new Color[count * 4];
        var triangles = new int[count * 6];
        for (var i = 0; i < count; i++)
            AddQuad(system, scratch[i], i, (right, up, forward), vertices, uvs, colors, triangles);
        mesh.vertices = vertices;
        mesh.uv = uvs;
        mesh.colors = colors;
        mesh.triangles = triangles;
        mesh.RecalculateBounds();
    }

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right as the camera sees them: clockwise, so facing it.</summary>
    private static void AddQuad(ParticleSystem system, ParticleSystem.Particle particle, int index,
        (Vector3 right, Vector3 up, Vector3 forward) view, Vector3[] vertices, Vector2[] uvs, Color[] colors, int[] triangles)
    {
        var centre = system.ToWorld(particle.position);
        var size = particle.GetCurrentSize3D(system);
        var turn = Quaternion.CreateFromAxisAngle(view.forward, -particle.rotation3D.Z * Mathf.Deg2Rad);
        var right = Vector3.Transform(view.right, turn) * (size.X * 0.5f);
        var up = Vector3.Transform(view.up, turn) * (size.Y * 0.5f);
        var first = index * 4;
        vertices[first] = centre - right - up;
        vertices[first + 1] = centre - right + up;
        vertices[first + 2] = centre + right + up;
        vertices[first + 3] = centre + right - up;
        uvs[first] = new Vector2(0f, 0f);
        uvs[first + 1] = new Vector2(0f, 1f);
        uvs[first + 2] = new Vector2(1f, 1f);
        uvs[first + 3] = new Vector2(1f, 0f);
        var color = particle.GetCurrentColor(system);
        for (var k = 0; k < 4; k++)
            colors[first + k] = color;
        var t = index * 6;
        (triangles[t], triangles[t + 1], triangles[t + 2]) = (first, first + 1, first + 2);
        (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (first, first + 2, first + 3);
    }
}
