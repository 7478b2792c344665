namespace Kerbside.Engine;

/// <summary>Checks at the public entry points of colliders and UI elements, so misuse fails with a message that
/// names the component and its object instead of a null reference deep inside.</summary>
internal static class Attached
{
    /// <summary>The component's transform; throws when it was never attached to an object or its object was destroyed.</summary>
    public static Transform TransformOf(Component c)
    {
        var go = c.GameObject ?? throw new InvalidOperationException(
            $"This {c.GetType().Name} is not attached to a scene object; create it with GameObject.AddComponent.");
        if (go.IsDestroyed)
            throw new ObjectDisposedException(go.Name, $"The {c.GetType().Name} on '{go.Name}' belongs to a destroyed object.");
        return go.Transform;
    }
}
