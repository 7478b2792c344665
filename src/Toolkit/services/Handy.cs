using System.Numerics;
using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Small shared utilities: delayed calls on a component, safe list access, resizing and shuffling, component and
/// layer lookups through a hierarchy, placing under a new parent with chosen locals, random deviation and the fan
/// of a debug arc. Faults are logged in the running engine's log and answered with a neutral value: an index out of
/// range gives the default, a negative size is taken as 0, a missing list is empty.
/// </summary>
public static class Handy
{
    /// <summary>The layer names the engine's layers go by.</summary>
    public static readonly IReadOnlyDictionary<string, int> LayerNames = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Default"] = 0, ["TransparentFX"] = 1, ["Ignore Raycast"] = 2, ["Water"] = 4, ["UI"] = 5,
    };

    /// <summary>The shared list that <see cref="GetAllOfType"/> fills and returns (one per engine).</summary>
    public static List<Component> trlist => EngineCore.CurrentOrNull is { } e ? SharedListOf(e) : new();

    /// <summary>Random numbers for <see cref="Shuffle{T}"/> and <see cref="Deviate"/>; tests may seed it.</summary>
    [ThreadStatic] private static Random? t_random;

    public static Random Random
    {
        get => t_random ??= new Random();
        set => t_random = value;
    }

    /// <summary>On an existing owner whose object is active: waits while <paramref name="ShouldWait"/> holds (a frame
    /// at a time), then <paramref name="delay"/> seconds of game time, then calls <paramref name="act"/>.</summary>
    public static void DoAfter(Component? owner, Action? act, float delay, Func<bool>? ShouldWait = null)
    {
        if (owner is null || owner.IsDestroyed || owner.GameObject.IsDestroyed || !owner.GameObject.ActiveSelf
            || !owner.GameObject.ActiveInHierarchy) return;
        owner.StartRoutine(After(act, delay, ShouldWait));
    }

    private static IEnumerator<Wait> After(Action? act, float delay, Func<bool>? shouldWait)
    {
        if (shouldWait is not null)
            while (shouldWait()) yield return Wait.NextFrame;
        if (float.IsFinite(delay) && delay > 0) yield return Wait.ForSeconds(delay);
        act?.Invoke();
    }

    public static T? SafeIndex<T>(List<T>? list, int i)
    {
        if (list is not null && i >= 0 && i < list.Count) return list[i];
        EngineCore.CurrentOrNull?.Log.Error("Index out of bounds! Default is returned");
        return default;
    }

    public static void Resize<T>(List<T>? list, int newSize)
    {
        if (list is null) return;
        if (newSize < 0)
        {
            EngineCore.CurrentOrNull?.Log.Warning($"Resize to {newSize} is not possible; the list is emptied (size 0).");
            newSize = 0;
        }
        if (list.Count > newSize) list.RemoveRange(newSize, list.Count - newSize);
        while (list.Count < newSize) list.Add(default!);
    }

    /// <summary>Reorders the list into a uniformly random order: the positions are drawn one by one without
    /// repeats and the elements copied back in the drawn order.</summary>
    public static void Shuffle<T>(List<T>? list)
    {
        if (list is null || list.Count < 2) return;
        var random = Random;
        var positions = new List<int>(list.Count);
        for (var i = 0; i < list.Count; i++) positions.Add(i);
        var drawn = new List<T>(list.Count);
        for (var n = 0; n < list.Count; n++)
        {
            var k = random.Next(positions.Count);
            var p = positions[k];
            positions.RemoveAt(k);
            drawn.Add(list[p]);
        }
        for (var i = 0; i < drawn.Count; i++) list[i] = drawn[i];
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an object that has an active component, in
    /// the order the engine lists its objects; null when none.</summary>
    public static T? GetFirstImplementationOfType<T>() where T : class =>
        EngineCore.CurrentOrNull is { } e ? GetFirstImplementationOfType<T>(e) : null;

    public static T? GetFirstImplementationOfType<T>(EngineCore engine) where T : class
    {
        foreach (var go in engine.AllObjects())
        {
            if (!go.ActiveInHierarchy) continue;
            var anyActive = false;
            foreach (var c in go.Components)
                if (c.IsActiveAndEnabled) { anyActive = true; break; }
            if (anyActive && go.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>Fills and returns the shared <see cref="trlist"/> with the components of <paramref name="type"/> in
    /// <paramref name="root"/>'s hierarchy: the root's own first with <paramref name="getRoot"/>, then depth-first in
    /// child order, each object before its descendants.</summary>
    public static List<Component> GetAllOfType(Transform? root, Type? type, bool getRoot)
    {
        if (root is null || type is null)
        {
            // The shared list, emptied: what a search that found nothing answers.
            var empty = root is null ? trlist : SharedListOf(root.GameObject.Engine);
            empty.Clear();
            (root?.GameObject.Engine ?? EngineCore.CurrentOrNull)?.Log.Error(root is null
                ? "Invalid root : null, Should be a transform to search! An empty list is returned"
                : "Invalid type : null, Should be a component type! An empty list is returned");
            return empty;
        }
        var list = SharedListOf(root.GameObject.Engine);
        list.Clear();
        if (getRoot && Of(root.GameObject, type) is { } own) list.Add(own);
        Walk(root, type, list);
        return list;

        static void Walk(Transform t, Type type, List<Component> into)
        {
            foreach (var child in t.Children)
            {
                if (Of(child.GameObject, type) is { } c) into.Add(c);
                Walk(child, type, into);
            }
        }

        static Component? Of(GameObject go, Type type)
        {
            foreach (var c in go.Components)
                if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
            return null;
        }
    }

    public static void SetLayer(GameObject? parent, string layerName, bool includeChildren)
    {
        if (parent is null)
        {
            NoParentForLayer();
            return;
        }
        if (layerName is null || !LayerNames.TryGetValue(layerName, out var layer))
        {
            parent.Engine.Log.Error($"There is no layer named '{layerName}'; the layers are {string.Join(", ", LayerNames.Keys)}.");
            return;
        }
        SetLayer(parent, layer, includeChildren);
    }

    public static void SetLayer(GameObject? parent, int layer, bool includeChildren)
    {
        if (parent is null)
        {
            NoParentForLayer();
            return;
        }
        parent.Layer = layer;
        if (!includeChildren) return;
        foreach (var child in parent.Transform.Children) SetLayer(child.GameObject, layer, includeChildren: true);
    }

    private static void NoParentForLayer() =>
        EngineCore.CurrentOrNull?.Log.Error("Invalid parent : null, Should be a scene object! No layer is set");

    /// <summary>
    /// An empty object (<paramref name="isEmpty"/>) or a copy of <paramref name="template"/> named like
    /// <paramref name="sample"/>, under <paramref name="nuparent"/> with the sample's local position and rotation
    /// (not its scale). Objects are copied only from templates: without one an empty object is made and the error
    /// logged.
    /// </summary>
    public static Transform? Duplicate_WithLocalVals(Transform? sample, Transform? nuparent, bool isEmpty, ObjectTemplate? template = null)
    {
        if (sample is null || nuparent is null)
        {
            ((sample ?? nuparent)?.GameObject.Engine ?? EngineCore.CurrentOrNull)?.Log.Error(sample is null
                ? "Invalid sample : null, Should be a transform to copy! Nothing is made"
                : "Invalid nuparent : null, Should be a transform to place the copy under! Nothing is made");
            return null;
        }
        var engine = nuparent.GameObject.Engine;
        GameObject made;
        if (isEmpty || template is null)
        {
            if (!isEmpty) engine.Log.Error($"'{sample.GameObject.Name}' cannot be copied without its template; an empty object stands in.");
            made = new GameObject(sample.GameObject.Name, engine);
        }
        else made = template.Instantiate(engine);
        made.Name = sample.GameObject.Name;
        made.Transform.SetParent(nuparent, keepWorldPlacement: false);
        made.Transform.LocalPosition = sample.LocalPosition;
        made.Transform.LocalRotation = sample.LocalRotation;
        return made.Transform;
    }

    public static void SetParent_WithSameLocals(Transform target, Transform? nuparent)
    {
        var (position, rotation) = (target.LocalPosition, target.LocalRotation);
        target.SetParent(nuparent, keepWorldPlacement: false);
        target.LocalPosition = position;
        target.LocalRotation = rotation;
    }

    public static void SetParentWithLocalsLikeAnother(Transform target, Transform? nuparent, Transform sample)
    {
        target.SetParent(nuparent, keepWorldPlacement: false);
        target.LocalPosition = sample.LocalPosition;
        target.LocalRotation = sample.LocalRotation;
    }

    /// <summary><paramref name="baseValue"/> × (1 + r), r uniform in ±<paramref name="deviationFraction"/>.</summary>
    public static float Deviate(float baseValue, float deviationFraction)
    {
        var r = (Random.NextSingle() * 2f - 1f) * deviationFraction;
        return baseValue * (1f + r);
    }

    public static void LogOnce(string message) { }

    /// <summary>
    /// The fan of a debug arc about the world vertical: vertex 0 at <paramref name="position"/>, then
    /// <paramref name="divisions"/> + 1 rim points from −angle/2 to +angle/2 about <paramref name="direction"/>, and the
    /// triangles (0, i+1, i+2). Divisions are kept within 1..100. Debug drawing shows it in development views only;
    /// nothing is drawn on the device.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) ArcYaxisFan(Vector3 position, Vector3 direction, float radius, float angle, int divisions)
    {
        divisions = Math.Clamp(divisions, 1, 100);
        var vertices = new Vector3[divisions + 2];
        vertices[0] = position;
        for (var i = 0; i <= divisions; i++)
        {
            var degrees = angle * i / divisions - angle / 2f;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            vertices[i + 1] = position + Vector3.Transform(direction, turn) * radius;
        }
        var triangles = new int[divisions * 3];
        for (var i = 0; i < divisions; i++)
        {
            triangles[3 * i] = 0;
            triangles[3 * i + 1] = i + 1;
            triangles[3 * i + 2] = i + 2;
        }
        return (vertices, triangles);
    }

    public static void DrawArcYaxis(Vector3 position, Vector3 direction, float radius, float angle, int divisions, Color borderColor, Color fillColor)
    {
        // Development views only: the device build draws nothing.
    }

    public static void DrawDiscYaxis(Vector3 position, float radius, int divisions, Color borderColor, Color fillColor) =>
        DrawArcYaxis(position, Vector3.UnitZ, radius, 360f, divisions, borderColor, fillColor);

    public static void DrawSight(float angle, float range, int divisions, Transform thisTransform, Color color) =>
        DrawArcYaxis(thisTransform.Position, thisTransform.Forward, range, angle, divisions, new Color(0, 0, 0, 0), color);

    private static List<Component> SharedListOf(EngineCore engine) => engine.Resources.Get<SharedList>().items;

    private sealed class SharedList
    {
        public readonly List<Component> items = new();
    }
}
