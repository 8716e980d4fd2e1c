using System.Collections;
using System.Numerics;
using Engine;
using Random = Engine.Random;

/// <summary>
/// Shakes a camera around its place for a while, then puts it back. A shake started during another one takes over from it
/// and keeps the place the first one started from, so the camera never ends off its place.
/// </summary>
public class MovieCameraShake : Behaviour
{
    public Transform? camTransform;
    public float shakeTime = 2f;
    public float shakeRange = 3f;
    public float shakeSpeed = 2f;

    private Routine? running;
    private Transform? shaken;
    private Vector3 origin;

    public void StartShake(Transform camTransform, float shakeTime, float shakeRange, float shakeSpeed)
    {
        EndRunningShake(camTransform);
        this.camTransform = camTransform;
        this.shakeTime = shakeTime;
        this.shakeRange = shakeRange;
        this.shakeSpeed = shakeSpeed;
        if (running is null)
            origin = camTransform.localPosition;
        shaken = camTransform;
        running = StartRoutine(Shake(camTransform));
    }

    protected override void OnDisable() => EndRunningShake(null);

    /// <summary>Stops a running shake; the camera goes back to its place unless the next shake moves that same camera on.</summary>
    private void EndRunningShake(Transform? next)
    {
        if (running is null)
            return;
        StopRoutine(running);
        if (shaken == next)
            return;
        if (shaken.IsAlive())
            shaken!.localPosition = origin;
        running = null;
    }

    private IEnumerator Shake(Transform target)
    {
        var elapsed = 0f;
        while (elapsed < shakeTime)
        {
            var aim = origin + Random.insideUnitSphere * shakeRange;
            target.localPosition = Vector3.Lerp(target.localPosition, aim, Mathf.Clamp01(Time.deltaTime * shakeSpeed));
            yield return null;
            elapsed += Time.deltaTime;
        }

        target.localPosition = origin;
        running = null;
    }
}
