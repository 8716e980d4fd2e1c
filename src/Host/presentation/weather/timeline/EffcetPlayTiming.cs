/// <summary>When an effect clip switches its effect object.</summary>
public enum EffcetPlayTiming
{
    OnClipPlay = 0,
    OnClipPause = 1,
    OnClipFrame = 2,
    OnGraphStop = 3,
}
