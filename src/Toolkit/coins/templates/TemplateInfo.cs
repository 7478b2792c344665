using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>A template of a <see cref="PreLoadedTemplateList"/>: its weight in draws and share of the first stock.</summary>
[Serializable]
public sealed class TemplateInfo
{
    public float ratioOfSpawn = 1f;
    public ObjectTemplate? templateReference;
}

/// <summary>A handed-out copy and the index of its template.</summary>
public readonly record struct ActiveTemplateInfo(int t_IndexOfPreloadedList, GameObject gameObjectReference);
