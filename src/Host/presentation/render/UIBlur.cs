using Engine;
using Engine.UI;

namespace BlurEffect;

/// <summary>
/// A menu's blurred picture of the game behind it: on enable it takes one shared end-of-frame capture, blurs it once and
/// shows the result on the raw image of its object. At most <see cref="S_UIBLUR_COUNT_MAX"/> layers are taken at a time.
/// </summary>
public class UIBlur : Behaviour
{
    public const string UIBLUR_COUNT_INFO = "当前背景模糊层数: {0}";
    public const string TooManyLayersError = "背景模糊叠加超{0}层了, 不会生效了";

    /// <summary>The layers taken in the process: blurs showing or waiting for their capture.</summary>
    public static int S_UIBLUR_COUNT;

    public static int S_UIBLUR_COUNT_MAX = 3;

    public BlurEffectParam blurEffectParam = new();

    private RawImage? _rawImage;
    private RenderTexture? _renderTexture;
    private Texture? _cacheScreenTexture;
    private bool _holdsLayer;

    /// <summary>The editor's line on the layers taken.</summary>
    public static string UIBlurCountInfo => string.Format(UIBLUR_COUNT_INFO, S_UIBLUR_COUNT);

    public static bool INFOBOX_VISIBLE => S_UIBLUR_COUNT <= S_UIBLUR_COUNT_MAX;

    public static bool ERRORBOX_VISIBLE => S_UIBLUR_COUNT > S_UIBLUR_COUNT_MAX;

    /// <summary>The blurred picture shown, from the temporary pool; null while none is.</summary>
    public RenderTexture? blurredTexture => _renderTexture;

    /// <summary>Receives the shared capture; a capture for a blur disabled or destroyed meanwhile is ignored, so nothing is kept for it.</summary>
    public void GetScreenCaprureCallback(Texture2D? texture)
    {
        if (!_holdsLayer || !isActiveAndEnabled)
            return;
        if (texture is null)
        {
            Show(false);
            return;
        }
        _cacheScreenTexture = texture;
        BlurTexture();
        // The capture is shared with other requests of the frame; only this blur's hold on it ends.
        _cacheScreenTexture = null;
    }

    /// <summary>Blurs the held capture and shows it; hides the image when nothing came of it.</summary>
    public void BlurTexture()
    {
        if (_rawImage is null)
            return;
        ReleasePicture();
        if (_cacheScreenTexture is { } capture)
            _renderTexture = BlurEffectHelper.BlurTexture(capture, blurEffectParam);
        if (_renderTexture is null)
        {
            Show(false);
            return;
        }
        _rawImage.texture = _renderTexture;
        Show(true);
    }

    /// <summary>Blurs again after the parameters changed, while a capture is held; for tools, never called in play.</summary>
    public void Validate()
    {
        if (_cacheScreenTexture is not null)
            BlurTexture();
    }

    /// <summary>Gives every layer back, as a new process would start.</summary>
    internal static void ResetLayers() => S_UIBLUR_COUNT = 0;

    protected override void OnEnable()
    {
        _rawImage = GetComponent<RawImage>();
        if (_rawImage is null)
            return;
        Show(false);
        if (S_UIBLUR_COUNT >= S_UIBLUR_COUNT_MAX)
        {
            Log.ErrorFormat(TooManyLayersError, S_UIBLUR_COUNT_MAX);
            return;
        }
        S_UIBLUR_COUNT++;
        _holdsLayer = true;
        SceneCameraManager.Instance?.GetScreenCapture(GetScreenCaprureCallback);
    }

    protected override void OnDisable()
    {
        if (_holdsLayer)
        {
            S_UIBLUR_COUNT--;
            _holdsLayer = false;
        }
        _cacheScreenTexture = null;
        ReleasePicture();
    }

    private void ReleasePicture()
    {
        if (_renderTexture is null)
            return;
        // The pool lends the texture again; the image must not go on showing it.
        if (_rawImage is not null && _rawImage.texture == _renderTexture)
            _rawImage.texture = null;
        RenderTexture.ReleaseTemporary(_renderTexture);
        _renderTexture = null;
    }

    private void Show(bool visible)
    {
        if (_rawImage.IsAlive())
            _rawImage!.enabled = visible;
    }
}
