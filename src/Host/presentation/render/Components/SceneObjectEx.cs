using System.Numerics;
using Engine;

namespace Components;

/// <summary>
/// A scene object's helper for the scripts: transform access, hiding by moving out of sight, and a swap between a low and a
/// high model on quality changes (only with both models set).
/// </summary>
public class SceneObjectEx : Behaviour
{
    private Transform? _tf;
    private Vector3 _relPos = Vector3.Zero;
    private Vector3 _longPos = new(9999f, 9999f, 9999f);
    private bool subscribed;

    public SceneObject? m_LowModel;
    public SceneObject? m_HighModel;

    /// <summary>Shows the object at its remembered local position, or parks it out of sight; it stays active either way.</summary>
    public void SetVisible(bool visible)
    {
        var tf = Tf;
        if (visible)
        {
            tf.localPosition = _relPos;
            return;
        }
        // Hiding an object already parked keeps the position it had before the first hide.
        if (tf.localPosition != _relPos && tf.localPosition != _longPos)
            _relPos = tf.localPosition;
        tf.localPosition = _longPos;
    }

    public void SetPosition(float x, float y, float z) => Tf.position = new Vector3(x, y, z);

    public Vector3 GetPosition() => Tf.position;

    public void SetLocalPosition(float x, float y, float z) => Tf.localPosition = new Vector3(x, y, z);

    public Vector3 GetLocalPosition() => Tf.localPosition;

    public void SetLocalScale(float x, float y, float z) => Tf.localScale = new Vector3(x, y, z);

    public Vector3 GetLocalScale() => Tf.localScale;

    public void SetRotation(float x, float y, float z, float w) => Tf.rotation = new Quaternion(x, y, z, w);

    public Quaternion GetRotation() => Tf.rotation;

    public void SetLocalRotation(float x, float y, float z, float w) => Tf.localRotation = new Quaternion(x, y, z, w);

    public Quaternion GetLocalRotation() => Tf.localRotation;

    public void ToReset()
    {
        var tf = Tf;
        tf.localPosition = Vector3.Zero;
        tf.localScale = Vector3.One;
        tf.localRotation = Quaternion.Identity;
    }

    /// <summary>The low model at <c>Low</c>, the high one at <c>Middle</c> and <c>High</c>; other levels change nothing.</summary>
    public void UpdateQuality(SceneCameraManager.GameQualityEnum quality)
    {
        if (m_LowModel is null || m_HighModel is null)
            return;
        switch (quality)
        {
            case SceneCameraManager.GameQualityEnum.Low:
                SwapModels(low: true);
                break;
            case SceneCameraManager.GameQualityEnum.Middle or SceneCameraManager.GameQualityEnum.High:
                SwapModels(low: false);
                break;
        }
    }

    protected override void Awake()
    {
        _tf = transform;
        if (m_LowModel is null || m_HighModel is null)
            return;
        GameLauncher.EventManager?.Subscribe((int)EventId.GAMEQUALITY_UPDATE, OnQualityEvent);
        subscribed = true;
        UpdateQuality(CurrentQuality);
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            GameLauncher.EventManager?.Unsubscribe((int)EventId.GAMEQUALITY_UPDATE, OnQualityEvent);
        subscribed = false;
    }

    private Transform Tf => _tf ??= transform;

    private void SwapModels(bool low)
    {
        if (m_LowModel.IsAlive())
            m_LowModel!.SetActive(low);
        if (m_HighModel.IsAlive())
            m_HighModel!.SetActive(!low);
    }

    private void OnQualityEvent(object? sender, GameEventArgs e) => UpdateQuality(CurrentQuality);

    private static SceneCameraManager.GameQualityEnum CurrentQuality => SceneCameraManager.Instance?.GameQuality ?? SceneCameraManager.GameQualityEnum.High;
}
