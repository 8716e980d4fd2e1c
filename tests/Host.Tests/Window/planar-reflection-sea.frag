#version 330
// The test sea: the planar reflection as it lies on the screen, nothing else.
uniform sampler2D _PlanarReflectionTexture;
uniform vec4 _ScreenParams;
out vec4 finalColor;
void main()
{
    finalColor = vec4(texture(_PlanarReflectionTexture, gl_FragCoord.xy / _ScreenParams.xy).rgb, 1.0);
}
