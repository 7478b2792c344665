using Kerbside.Engine;

namespace Tolvar;

/// <summary>
/// Marks a pooled instance: whether it is handed out, how often it has been, and its template. One placed in a scene
/// in advance as idle (not alive, with its template set) registers itself with the pool when it wakes; one that is
/// destroyed by other means while handed out is handed back first.
/// </summary>
public sealed class PooledItem : Component
{
    public bool alive = true;
    public int useCount;
    public ObjectTemplate? original;

    protected override void Awake()
    {
        if (!alive && original is not null) Pool.RegisterToPool(this);
    }

    protected override void OnDestroy()
    {
        if (alive && Pool.IsPooled(GameObject)) Pool.Destroy(GameObject, shouldTrash: false);
    }
}
