using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kerbside.Engine.Desktop;

/// <summary>The light of a view: one sun and a two-colour ambient, and how far shadows reach per metre of height.</summary>
public readonly record struct SceneLighting(Vector3 SunDirection, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround)
{
    /// <summary>Where contact shadows reach on the ground per metre of the caster's height (none by default).</summary>
    public Vector3 ShadowReach { get; init; }

    /// <summary>The shader's form of a light a scene set on its camera.</summary>
    public static SceneLighting From(in Kerbside.Engine.SceneLight light) => new(
        light.SunDirection, RaylibColors.Rgb(light.SunColor), RaylibColors.Rgb(light.AmbientSky), RaylibColors.Rgb(light.AmbientGround))
    {
        ShadowReach = light.ShadowReach,
    };

    /// <summary>A warm late-afternoon sun from the front-left, a cool sky fill and a warm bounce from the ground.</summary>
    public static SceneLighting Default { get; } = new(
        new Vector3(-0.45f, 0.8f, -0.55f),
        new Vector3(1.0f, 0.93f, 0.8f),
        new Vector3(0.5f, 0.56f, 0.66f),
        new Vector3(0.42f, 0.36f, 0.3f));
}
