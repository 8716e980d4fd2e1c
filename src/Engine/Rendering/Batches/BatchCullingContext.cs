namespace Engine;

/// <summary>What a culling callback is asked for: the camera whose view is culled and its frustum planes.</summary>
public sealed record BatchCullingContext(Camera camera, Plane[] cullingPlanes);
