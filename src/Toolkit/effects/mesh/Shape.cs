namespace com.brindlecove.Mesh;

/// <summary>What a mesh generator builds.</summary>
public enum Shape
{
    Plane = 0,
    Cube = 1,
    Sphere = 2,
}
