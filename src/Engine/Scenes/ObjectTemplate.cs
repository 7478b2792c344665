using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A named recipe that builds a fresh object tree with its designer-set values in the engine it is given. Making a
/// copy runs the recipe, so two copies never share state. Components wake (Awake, OnEnable) only after the whole
/// recipe has run and the copy is placed; a recipe that throws leaves nothing behind.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<EngineCore, GameObject> _recipe;

    public ObjectTemplate(string name, Func<EngineCore, GameObject> recipe)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        _recipe = recipe ?? throw new ArgumentNullException(nameof(recipe));
    }

    public string Name { get; }

    /// <summary>A copy in <paramref name="engine"/>, under <paramref name="parent"/> (or at the root), at the place the
    /// recipe gave it.</summary>
    public GameObject Instantiate(EngineCore engine, Transform? parent = null) => Instantiate(engine, null, null, parent);

    /// <summary>A copy under <paramref name="parent"/>, in the parent's engine.</summary>
    public GameObject Instantiate(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Instantiate(parent.GameObject.Engine, null, null, parent);
    }

    /// <summary>A copy under <paramref name="parent"/>, in the parent's engine; a given position and rotation are world
    /// values.</summary>
    public GameObject Instantiate(Transform parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Instantiate(parent.GameObject.Engine, position, rotation, parent);
    }

    /// <summary>A copy in <paramref name="engine"/>, under <paramref name="parent"/> (or at the root); a given position
    /// and rotation are world values.</summary>
    public GameObject Instantiate(EngineCore engine, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (parent is not null && !ReferenceEquals(parent.GameObject.Engine, engine))
            throw new ArgumentException(
                $"Template '{Name}' cannot be copied under '{parent.GameObject.Name}': the parent lives in another engine.",
                nameof(parent));
        GameObject root;
        var construction = engine.Lifecycle.BeginConstruction();
        try
        {
            root = _recipe(engine) ?? throw new InvalidOperationException("the recipe returned no object");
            if (!ReferenceEquals(root.Engine, engine))
                throw new InvalidOperationException("the recipe built its object in another engine than the one it was given");
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPlacement: false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        catch (Exception ex)
        {
            // Whatever the recipe had built goes again, none of it having woken.
            construction.Abandon();
            throw new InvalidOperationException($"Template '{Name}' could not be copied: {ex.Message}", ex);
        }
        construction.Dispose();
        return root;
    }

    public override string ToString() => $"template '{Name}'";
}
