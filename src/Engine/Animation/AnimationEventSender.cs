using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Delivers a clip's events to the behaviours of the animated object: each behaviour with an instance method of the event's
/// name taking a text, an <see cref="AnimationEvent"/> or nothing is called. What a receiver throws is logged.
/// </summary>
internal static class AnimationEventSender
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> receivers = new();

    public static void Fire(SceneObject target, AnimationClip clip, ClipStretch stretch)
    {
        var events = clip.eventsInOrder;
        if (events.Count == 0)
            return;
        if (stretch.to >= stretch.from)
        {
            for (var i = 0; i < events.Count; i++)
                FireIfPassed(target, clip, events[i], stretch);
            return;
        }

        for (var i = events.Count - 1; i >= 0; i--)
            FireIfPassed(target, clip, events[i], stretch);
    }

    private static void FireIfPassed(SceneObject target, AnimationClip clip, AnimationEvent animationEvent, ClipStretch stretch)
    {
        if (stretch.Contains(animationEvent.time))
            Send(target, clip, animationEvent);
    }

    private static void Send(SceneObject target, AnimationClip clip, AnimationEvent animationEvent)
    {
        var received = false;
        foreach (var behaviour in target.GetComponents<Behaviour>())
        {
            var method = ReceiverOf(behaviour.GetType(), animationEvent.functionName);
            if (method is null)
                continue;
            received = true;
            Invoke(behaviour, method, animationEvent);
        }

        if (!received)
            Debug.LogError($"AnimationEvent '{animationEvent.functionName}' on clip '{clip.name}' has no receiver", target);
    }

    private static void Invoke(Behaviour behaviour, MethodInfo method, AnimationEvent animationEvent)
    {
        var parameters = method.GetParameters();
        object?[] arguments = parameters.Length == 0 ? []
            : parameters[0].ParameterType == typeof(string) ? [animationEvent.stringParameter]
            : [animationEvent];
        try
        {
            method.Invoke(behaviour, arguments);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e, behaviour);
        }
    }

    private static MethodInfo? ReceiverOf(Type type, string name) => receivers.GetOrAdd((type, name), static key =>
        key.Type.GetMethod(key.Name, Instance, [typeof(string)])
        ?? key.Type.GetMethod(key.Name, Instance, [typeof(AnimationEvent)])
        ?? key.Type.GetMethod(key.Name, Instance, Type.EmptyTypes));
}
