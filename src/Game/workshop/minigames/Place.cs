using Kerbside.Engine;

/// <summary>A socket of the wire game (it has a 2D collider). Its group is the name of its parent; a wire of that
/// group connects here once, then the socket's light comes on and the socket is
/// taken (the component is switched off, which is what removing it would do here).</summary>
public sealed class Place : Component
{
    /// <summary>Shown when the socket's wire is connected.</summary>
    public GameObject? light;

    /// <summary>The socket's group: its parent's name, or null without a parent.</summary>
    public string? Group => Transform.Parent?.GameObject.Name;

    /// <summary>A socket no wire has taken yet.</summary>
    public bool IsFree => IsActiveAndEnabled;

    /// <summary>Lights the socket and switches this component off for good, so no other wire can take it.</summary>
    public void Done()
    {
        light?.SetActive(true);
        Enabled = false;
    }
}
