namespace Engine;

/// <summary>
/// One advance of a playhead: the new clip time, whether a clip that plays once has run off its end, the stretch passed,
/// and the stretch after a loop's wrap when there was one.
/// </summary>
internal readonly record struct ClipStep(float time, bool ended, ClipStretch passed, ClipStretch? afterWrap);
