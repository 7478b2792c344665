/// <summary>One step of a car's bobbing cycle: the body's target vertical scale and the seconds to reach it.</summary>
[Serializable]
public class ScaleData
{
    public float size = 1f;
    public float time = 0.3f;
}
