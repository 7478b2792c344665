namespace Kerbside.Engine.Desktop;

/// <summary>
/// Gathers, once per frame, what the renderer draws: the enabled cameras in depth order (from the engine's camera
/// registry) and the enabled mesh renderers of active objects, walking the scene roots (persistent objects first)
/// depth-first. The lists are reused, so the walk allocates nothing once they have grown.
/// </summary>
public sealed class SceneCollector
{
    public List<Camera> Cameras { get; } = new();
    public List<MeshRenderer> MeshRenderers { get; } = new();

    public void Collect(EngineCore engine)
    {
        engine.Cameras.CopyTo(Cameras);
        MeshRenderers.Clear();
        Walk(engine.Scenes.PersistentScene.Roots);
        Walk(engine.Scenes.ActiveScene.Roots);
    }

    private void Walk(IReadOnlyList<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { IsActiveAndEnabled: true, Mesh: not null } r) MeshRenderers.Add(r);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }
}
