using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Palisade.Platform;

/// <summary>Which per-frame stages a kind of behaviour overrides, found once per kind by reflection.</summary>
internal static class StageOverrides
{
    // Behaviour carries this annotation, so a trimmed build keeps these methods on every kind of behaviour.
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, FrameStages> ByType = new();

    public static FrameStages Of([DynamicallyAccessedMembers(Members)] Type type)
    {
        if (ByType.TryGetValue(type, out var known)) return known;
        var stages = FrameStages.None;
        if (Overrides(type, nameof(Behaviour.Start))) stages |= FrameStages.Start;
        if (Overrides(type, nameof(Behaviour.Update))) stages |= FrameStages.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) stages |= FrameStages.LateUpdate;
        return ByType.GetOrAdd(type, stages);
    }

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
