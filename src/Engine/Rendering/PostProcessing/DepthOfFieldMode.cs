namespace Engine;

public enum DepthOfFieldMode
{
    Off = 0,
    Gaussian = 1,
    Bokeh = 2,
}
