/*
 * Finds by reflection which hooks a behaviour type overrides and keeps the mask per type under a
 * lock, so later instances of that type cost one dictionary lookup.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TowerRunner.Engine.Core;

internal static class HookScan
{
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For([DynamicallyAccessedMembers(Behaviour.BehaviourMethods)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = HookMask.None;
            if (Overrides(t, nameof(Behaviour.Update))) m |= HookMask.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) m |= HookMask.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) m |= HookMask.LateUpdate;
            if (Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerExit))) m |= HookMask.Trigger;
            if (Overrides(t, nameof(Behaviour.OnApplicationPause))) m |= HookMask.Pause;
            Cache[t] = m;
            return m;
        }
    }

    /// <summary>
    /// Counts a method only when its virtual slot began in Behaviour and its implementation lies in
    /// a subclass, so a same-named overload or a method declared with new does not match. Inherited
    /// methods are listed too, so an override in an intermediate base class counts.
    /// </summary>
    private static bool Overrides([DynamicallyAccessedMembers(Behaviour.BehaviourMethods)] Type t, string name)
    {
        foreach (var mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (mi.Name == name && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
