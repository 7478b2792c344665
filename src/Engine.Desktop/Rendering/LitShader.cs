using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Kerbside.Engine.Desktop;

/// <summary>
/// The lighting of every mesh: one sun (diffuse wrapped a little so shaded sides stay readable), a sky/ground
/// ambient, a Blinn-Phong highlight whose size and strength follow the material's gloss (from a gloss of 0.2 up;
/// below that a surface is matte), the material's emission, vertex colours times the tint, and a light distance haze
/// towards the sky colour. Uniform locations are looked up
/// once; values are set from locals, never from arrays made per frame.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    // Diffuse, ambient and haze are worked out per vertex: the models are flat-shaded low-poly, so a face's
    // vertices share its normal and the result matches per-pixel lighting, at a fraction of the cost under a
    // software renderer. Only the highlight of glossy surfaces is worked out per pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 hazeColor;
        uniform vec2 hazeRange;
        uniform float emission;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragHaze;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Faces seen from behind are lit as their front would be.
            vec3 toEye = viewPosition - position;
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            float wrap = 0.25;
            float diffuse = max((dot(n, sunDirection) + wrap) / (1.0 + wrap), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = mix(base * (ambient + sunColor * diffuse), base, clamp(emission, 0.0, 1.0));
            fragHaze = clamp((length(toEye) - hazeRange.x) / max(hazeRange.y - hazeRange.x, 1e-3), 0.0, 1.0) * 0.6;
            fragColor = vec4(lit, vertexColor.a * colDiffuse.a);
            fragPosition = position;
            fragNormal = n;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragHaze;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 viewPosition;
        uniform vec3 hazeColor;
        uniform float gloss;
        out vec4 finalColor;
        void main()
        {
            vec3 color = fragColor.rgb;
            if (gloss >= 0.2)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(viewPosition - fragPosition);
                vec3 h = normalize(sunDirection + v);
                float power = mix(12.0, 160.0, gloss);
                float highlight = pow(max(dot(n, h), 0.0), power) * gloss * step(0.0, dot(n, sunDirection));
                float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * gloss * 0.35;
                color += sunColor * highlight + ambientSky * rim;
            }
            finalColor = vec4(mix(color, hazeColor, fragHaze), fragColor.a);
        }
        """;

    private readonly int _sunDirection, _sunColor, _ambientSky, _ambientGround, _viewPosition, _hazeColor, _hazeRange,
        _gloss, _emission;
    private float _lastGloss = float.NaN, _lastEmission = float.NaN;
    private RlMaterial _material;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile on this GL driver (GLSL 330 needed).");
        // DrawMesh fills the model and normal matrices only when their locations are known.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _hazeColor = Raylib.GetShaderLocation(Shader, "hazeColor");
        _hazeRange = Raylib.GetShaderLocation(Shader, "hazeRange");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material handed to DrawMesh: this shader, diffuse colour set per draw.</summary>
    public ref RlMaterial Material => ref _material;

    /// <summary>Per-camera values: the light, the eye position and the haze.</summary>
    public void SetScene(in SceneLighting light, Vector3 eye, Vector3 haze, float hazeStart, float hazeEnd)
    {
        var sun = Vector3.Normalize(light.SunDirection);
        SetVec3(_sunDirection, sun);
        SetVec3(_sunColor, light.SunColor);
        SetVec3(_ambientSky, light.AmbientSky);
        SetVec3(_ambientGround, light.AmbientGround);
        SetVec3(_viewPosition, eye);
        SetVec3(_hazeColor, haze);
        var range = new Vector2(hazeStart, hazeEnd);
        Raylib.SetShaderValue(Shader, _hazeRange, &range, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-draw values of a material; unchanged values are not sent again.</summary>
    public void SetSurface(Kerbside.Engine.Material material)
    {
        var tint = material.Tint;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.From(tint);
        var gloss = material.Gloss;
        if (gloss != _lastGloss)
        {
            _lastGloss = gloss;
            Raylib.SetShaderValue(Shader, _gloss, &gloss, ShaderUniformDataType.Float);
        }
        var emission = material.Emission;
        if (emission != _lastEmission)
        {
            _lastEmission = emission;
            Raylib.SetShaderValue(Shader, _emission, &emission, ShaderUniformDataType.Float);
        }
    }

    private void SetVec3(int location, Vector3 value) =>
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The material's maps are freed here; the shader is unloaded separately so it is not freed twice.
        Raylib.UnloadShader(Shader);
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
    }
}
