using Engine;

/// <summary>Animates the field of view of the virtual camera on its object from an initial to a target value, shaped by a curve.</summary>
public class CameraRigAni : Behaviour
{
    public AnimationCurve _camerFOV = new();
    public float _aniTime = 0.75f;
    public float _default = 1f;
    public bool _isPlay;
    public float _time;

    private VirtualCamera? _virtualCamera;
    private float _initFov = 30f;
    private float _targetFov = 30f;
    private float _dis = 30f;

    public void SetAniParam(float init_fov, float target_fov)
    {
        _initFov = init_fov;
        _targetFov = target_fov;
        _dis = _targetFov - _initFov;
    }

    protected override void OnEnable()
    {
        _virtualCamera = GetComponent<VirtualCamera>();
        _isPlay = true;
        _time = 0f;
    }

    protected override void LateUpdate()
    {
        if (!_isPlay)
            return;
        if (_time >= _aniTime)
        {
            _isPlay = false;
            return;
        }

        _time += Time.deltaTime;
        var t = _time / _aniTime * _default;
        if (_virtualCamera.IsAlive())
            _virtualCamera!.lens = _virtualCamera.lens with { fieldOfView = _camerFOV.Evaluate(t) * (_initFov + t * _dis) };
    }
}
