using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// 3D queries of the engine this thread is running (<see cref="EngineCore.Current"/>): the class-wide query a component
/// makes from inside its own callbacks, where that engine is its own. Code that holds an engine asks its
/// <see cref="EngineCore.PhysicsWorld"/> instead.
/// </summary>
public static class Physics
{
    /// <summary>Layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        EngineCore.Current.PhysicsWorld.Raycast(ray, out hit, maxDistance, layerMask);
}

/// <summary>2D queries (world XY plane) of the engine this thread is running, as <see cref="Physics"/>; see <see cref="PhysicsWorld"/>.</summary>
public static class Physics2D
{
    /// <inheritdoc cref="PhysicsWorld.OverlapCircleAll"/>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics.AllLayers) =>
        EngineCore.Current.PhysicsWorld.OverlapCircleAll(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapPoint"/>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics.AllLayers) =>
        EngineCore.Current.PhysicsWorld.OverlapPoint(point, layerMask);
}
