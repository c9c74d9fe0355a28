/*
 * Delivers an animation event by reflection: Send walks the animated object's active behaviours,
 * Find picks a matching method for each behaviour's type, and Argument chooses the event field to
 * pass. Lookups go through a static cache shared by all animators, so the hierarchy walk runs once
 * per type and name.
 */
using System.Reflection;

namespace Lamplit.Engine;

/// <summary>Sends an animation event to the behaviours of the animated object by method name.</summary>
internal static class AnimationEventSender
{
    /// <summary>
    /// Misses are stored too, as null, so a type without the method is not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public static void Send(Animator animator, AnimationClip clip, AnimationEvent e)
    {
        bool received = false;
        foreach (var b in animator.SceneObject.GetComponents<Behaviour>())
        {
            if (!b.IsActiveAndEnabled) continue;
            var m = Find(b.GetType(), e.functionName);
            if (m is null) continue;
            // Set before the call, so a handler that throws still counts as a receiver; disabled
            // behaviours do not.
            received = true;
            var ps = m.GetParameters();
            object?[] args = ps.Length == 0 ? [] : [Argument(ps[0].ParameterType, e)];
            try { m.Invoke(b, args); }
            catch (TargetInvocationException ex)
            {
                // Invoke wraps what the handler threw; unwrapping logs the real error, and the
                // loop goes on to the next behaviour.
                var inner = ex.InnerException ?? ex;
                animator.Runtime.Log.Error($"animation event '{e.functionName}' of clip '{clip.Name}' on '{animator.SceneObject.Name}' failed in {b.GetType().Name}: {inner.GetType().Name}: {inner.Message}");
            }
        }
        if (!received)
            animator.WarnOnce("event:" + e.functionName, $"animation event '{e.functionName}' of clip '{clip.Name}' on '{animator.SceneObject.Name}' has no receiver");
    }

    /// <summary>
    /// The last case relies on Find accepting no parameter type beyond these three and
    /// AnimationEvent.
    /// </summary>
    private static object? Argument(Type t, AnimationEvent e) =>
        t == typeof(string) ? e.stringParameter :
        t == typeof(float) ? e.floatParameter :
        t == typeof(int) ? e.intParameter :
        e;

    private static MethodInfo? Find(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var m)) return m;
            m = null;
            // Going up type by type with DeclaredOnly lets the most derived match win and also
            // reaches private methods of base classes, which reflection on the derived type leaves
            // out.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                foreach (var c in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (c.Name != name || c.IsGenericMethodDefinition) continue;
                    var ps = c.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent))))
                    { m = c; break; }
                }
            cache[(type, name)] = m;
            return m;
        }
    }
}
