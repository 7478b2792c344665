using Kerbside.Engine;

namespace Tolvar;

/// <summary>How the toolkit's scene singletons claim their place.</summary>
internal static class ToolkitSingletons
{
    /// <summary>
    /// Claims the engine's singleton place for <paramref name="component"/>. An instance whose object is already on its
    /// way out (destroyed this frame, as when a scene or a gallery station is replaced by one with its own copy) gives
    /// the place up, so the newcomer is the one that stays rather than a duplicate that destroys itself.
    /// </summary>
    public static bool Claim<T>(T component) where T : Component
    {
        var registry = component.Engine.Singletons;
        if (registry.Get<T>() is { } existing && !ReferenceEquals(existing, component)
            && IsGoing(existing))
            registry.Release(existing);
        return registry.TryClaim(component);
    }

    /// <summary>Destroyed, or on an object that it or a parent of it is to be destroyed at the end of this frame.</summary>
    public static bool IsGoing(Component c)
    {
        if (c.IsDestroyed) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroyPending || t.GameObject.IsDestroyed) return true;
        return false;
    }
}
