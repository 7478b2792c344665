using com.brindlecove.Math;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>A template that <see cref="OnDemandTemplateList"/> may pick, its level and its weight.</summary>
[Serializable]
public sealed class Item
{
    public ObjectTemplate? obstacleTemplate;
    public int requiredLevel;
    public float spawnProbability = 1f;
}

/// <summary>
/// Picks one template by weight among its items that the caller allows (all when none is named) and whose required
/// level is 0 (exactly, with <see cref="spawnOnExactLevel"/>; or at most, without). It makes no copies. A single
/// eligible item comes back without a draw; with none, or weights that add up to nothing, it gives null.
/// </summary>
public sealed class OnDemandTemplateList : Component
{
    public bool spawnOnExactLevel;
    public Item[] items = [];

    /// <summary>The draws; tests may seed it.</summary>
    public Random random = new();

    /// <summary>The most recently created list of the running engine.</summary>
    public static OnDemandTemplateList? Instance => Singleton<OnDemandTemplateList>.Current;

    public static OnDemandTemplateList? InstanceIn(EngineCore engine) => Singleton<OnDemandTemplateList>.In(engine);

    protected override void Awake() => Engine.Singletons.Replace(this);

    public ObjectTemplate? GetObject(IReadOnlyCollection<ObjectTemplate>? t_RequestedObject) => GetObject(t_RequestedObject, random.NextSingle());

    internal ObjectTemplate? GetObject(IReadOnlyCollection<ObjectTemplate>? allowed, float r)
    {
        var eligible = new List<int>();
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item?.obstacleTemplate is null) continue;
            if (allowed is not null && !allowed.Contains(item.obstacleTemplate)) continue;
            if (spawnOnExactLevel ? item.requiredLevel != 0 : item.requiredLevel > 0) continue;
            eligible.Add(i);
        }
        if (eligible.Count == 1) return items[eligible[0]].obstacleTemplate;
        if (eligible.Count == 0) return null;
        var bounds = MathFunction.PriorityBounds(eligible.Select(i => items[i].spawnProbability).ToArray(), Engine.Log);
        for (var k = eligible.Count - 1; k >= 0; k--)
        {
            var b = bounds[k];
            if (!b.IsEmpty && r >= b.lowerPriority && r < b.higherPriority) return items[eligible[k]].obstacleTemplate;
        }
        return null;
    }
}
