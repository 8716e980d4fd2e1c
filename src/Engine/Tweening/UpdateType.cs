namespace Engine.Tweening;

/// <summary>When a tween advances: after Update, after LateUpdate, or after each physics step's FixedUpdate.</summary>
public enum UpdateType
{
    Normal = 0,
    Late = 1,
    Fixed = 2,
}
