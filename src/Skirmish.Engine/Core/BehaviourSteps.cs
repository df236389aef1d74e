using System.Collections.Concurrent;
using System.Reflection;

namespace Skirmish.Engine;

/// <summary>The per-frame steps a behaviour type has code of its own for.</summary>
[Flags]
internal enum StepKinds
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
    Overlay = 8,
}

/// <summary>
/// Finds, once per type, which of the per-frame steps a behaviour type overrides. The frame loop only calls
/// those: most behaviours of a level (cover points, hitboxes, lights) have none, and calling the empty base
/// steps on thousands of them every frame costs more than all the rest of a quiet frame.
/// </summary>
internal static class BehaviourSteps
{
    static readonly ConcurrentDictionary<Type, StepKinds> known = new();

    internal static StepKinds Of(Type t) => known.GetOrAdd(t, static t =>
        (Overrides(t, nameof(Behaviour.FixedUpdate)) ? StepKinds.Fixed : 0)
        | (Overrides(t, nameof(Behaviour.Update)) ? StepKinds.Update : 0)
        | (Overrides(t, nameof(Behaviour.LateUpdate)) ? StepKinds.Late : 0)
        | (Overrides(t, nameof(Behaviour.OnOverlay)) ? StepKinds.Overlay : 0));

    static bool Overrides(Type t, string step) =>
        t.GetMethod(step, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
