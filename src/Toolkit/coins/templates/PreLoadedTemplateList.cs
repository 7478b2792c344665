using System.Numerics;
using com.brindlecove.Math;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Keeps a stock of hidden copies of each template (the template's ratio × <see cref="numberOfTemplateForEachType"/>,
/// made on creation, children of this object), hands one out on request (of a given template, or of one drawn by
/// weight), and takes it back; a template whose stock has run out is copied afresh. The shares of the draw are the
/// weighted-choice bounds of the ratios (<see cref="MathFunction.PriorityBounds"/>), computed on the first frame or at
/// the first draw before it. Copies destroyed by others are dropped, never handed out; when no template can be drawn
/// (all weights zero) a pull gives nothing, so callers must check for null.
/// </summary>
public sealed class PreLoadedTemplateList : Component
{
    public int numberOfTemplateForEachType = 1;
    public TemplateInfo[] templateInfoReferences = [];

    public List<GameObject>[] m_ListOfPreloadedObjects = [];
    public List<ActiveTemplateInfo> m_ListOfActivePreloadedObjects = new();
    public PriorityBound[]? priorityBoundary;

    /// <summary>The draws of <see cref="Pop()"/>; tests may seed it.</summary>
    public Random random = new();

    protected override void Awake()
    {
        m_ListOfActivePreloadedObjects = new List<ActiveTemplateInfo>();
        m_ListOfPreloadedObjects = new List<GameObject>[templateInfoReferences.Length];
        for (var t = 0; t < templateInfoReferences.Length; t++) m_ListOfPreloadedObjects[t] = new List<GameObject>();
        for (var t = 0; t < templateInfoReferences.Length; t++)
        {
            var info = templateInfoReferences[t];
            var count = info is null ? 0 : (int)(info.ratioOfSpawn * numberOfTemplateForEachType);
            for (var i = 0; i < count; i++) CreateObject(t);
        }
    }

    protected override void Start() => CalculatePriority();

    public GameObject? PullPreloadedObject(ObjectTemplate? t_RequestedObject = null) =>
        t_RequestedObject is null ? Pop() : PopSpeceficObject(t_RequestedObject);

    public void PushPreloadedObject(GameObject t_ObjectReference, bool t_IsDeactivateObject)
    {
        if (t_ObjectReference is null) return;
        if (t_IsDeactivateObject && !t_ObjectReference.IsDestroyed) t_ObjectReference.SetActive(false);
        Push(t_ObjectReference);
    }

    public void CreateObject(int t_TemplateIndex)
    {
        if (templateInfoReferences[t_TemplateIndex]?.templateReference is not { } template) return;
        var copy = template.Instantiate(Engine, Transform.Position, Quaternion.Identity);
        copy.SetActive(false);
        copy.Transform.SetParent(Transform, keepWorldPlacement: true);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        m_ListOfPreloadedObjects[t_TemplateIndex].Add(copy);
    }

    public void CalculatePriority()
    {
        var ratios = new float[templateInfoReferences.Length];
        for (var i = 0; i < ratios.Length; i++) ratios[i] = templateInfoReferences[i]?.ratioOfSpawn ?? 0f;
        priorityBoundary = MathFunction.PriorityBounds(ratios, Engine.Log);
    }

    /// <summary>A copy of a template drawn by weight, shown, or null when none can be drawn.</summary>
    public GameObject? Pop() => Pop(random.NextSingle());

    /// <summary><see cref="Pop()"/> with the draw given (0 to 1).</summary>
    internal GameObject? Pop(float r)
    {
        if (priorityBoundary is null || priorityBoundary.Length != templateInfoReferences.Length) CalculatePriority();
        for (var i = 0; i < priorityBoundary!.Length; i++)
        {
            var bound = priorityBoundary[i];
            if (bound.IsEmpty || r < bound.lowerPriority || r > bound.higherPriority) continue;
            return HandOut(i);
        }
        return null;
    }

    /// <summary>A copy of the given template, shown, or null when it is not one of the list's.</summary>
    public GameObject? PopSpeceficObject(ObjectTemplate t_ObjectRefrence)
    {
        for (var i = 0; i < templateInfoReferences.Length; i++)
            if (ReferenceEquals(templateInfoReferences[i]?.templateReference, t_ObjectRefrence)) return HandOut(i);
        return null;
    }

    public void Push(GameObject t_ObjectReference)
    {
        for (var i = 0; i < m_ListOfActivePreloadedObjects.Count; i++)
        {
            var entry = m_ListOfActivePreloadedObjects[i];
            if (!ReferenceEquals(entry.gameObjectReference, t_ObjectReference)) continue;
            m_ListOfActivePreloadedObjects.RemoveAt(i);
            if (!t_ObjectReference.IsDestroyed) m_ListOfPreloadedObjects[entry.t_IndexOfPreloadedList].Add(t_ObjectReference);
            return;
        }
    }

    /// <summary>How many idle copies of a template there are (destroyed ones not counted).</summary>
    public int IdleCount(int templateIndex) => m_ListOfPreloadedObjects[templateIndex].Count(o => !o.IsDestroyed && !o.IsDestroyPending);

    private GameObject? HandOut(int index)
    {
        var idle = m_ListOfPreloadedObjects[index];
        idle.RemoveAll(o => o.IsDestroyed || o.IsDestroyPending);
        m_ListOfActivePreloadedObjects.RemoveAll(a => a.gameObjectReference.IsDestroyed);
        if (idle.Count == 0) CreateObject(index);
        if (idle.Count == 0) return null;
        var copy = idle[0];
        idle.RemoveAt(0);
        copy.SetActive(true);
        m_ListOfActivePreloadedObjects.Add(new ActiveTemplateInfo(index, copy));
        return copy;
    }
}
