namespace MavScript;

/// <summary>When the pool of a configured template is made; None and OnDynamic pools only on the first request.</summary>
public enum AssetGoPoolInitType
{
    None = 0,
    OnInitGame = 1,
    OnEnterGame = 2,
    OnDynamic = 3,
}
