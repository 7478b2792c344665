using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The light a camera's view is drawn in: one sun (<see cref="SunDirection"/> points from the ground towards it), its
/// colour, a sky and a ground ambient (faces turned up take the first, faces turned down the second), and how far
/// contact shadows reach away from the sun per metre of the caster's height (0: a shadow lies right under its caster,
/// as under a sun straight overhead).
/// </summary>
public readonly record struct SceneLight(Vector3 SunDirection, Color SunColor, Color AmbientSky, Color AmbientGround, float ShadowLength = 0f)
{
    /// <summary>Where a shadow reaches per metre of height, on the ground: away from the sun, <see cref="ShadowLength"/>
    /// long (zero when the sun stands straight up or the length is zero).</summary>
    public Vector3 ShadowReach
    {
        get
        {
            var away = new Vector3(-SunDirection.X, 0f, -SunDirection.Z);
            var length = away.Length();
            return length < 1e-5f || ShadowLength <= 0f ? Vector3.Zero : away / length * ShadowLength;
        }
    }
}
