using System.Numerics;
using Raylib_cs;
using EngineColor = RivalRoads.Platform.Engine.Color;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: vertex colour × material colour × picture, lit by one directional sun plus an
/// ambient term, then blended into linear fog by distance from the camera. Unlit surfaces skip the light but not the
/// fog. It owns the raylib material the meshes are drawn with.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 cameraPosition;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 lit = base.rgb * (ambientColor + sunColor * diffuse);
            vec3 rgb = mix(lit, base.rgb, unlit);
            float distance = length(fragWorld - cameraPosition);
            float fog = fogParams.z * clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    private readonly Shader _shader;
    private Material _material;
    private readonly int _sunDirection, _sunColor, _ambient, _fogColor, _fogParams, _cameraPosition, _unlit, _uvTransform;
    private Vector4 _lastUvTransform = new(float.NaN);
    private float _lastUnlit = float.NaN;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the 3D shader did not compile on this OpenGL");
        _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _cameraPosition = Raylib.GetShaderLocation(_shader, "cameraPosition");
        _unlit = Raylib.GetShaderLocation(_shader, "unlit");
        _uvTransform = Raylib.GetShaderLocation(_shader, "uvTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The frame's light, fog and eye; set once before the meshes are drawn.</summary>
    public void SetFrame(Vector3 sunDirection, EngineColor sunColor, float sunIntensity, EngineColor ambient, bool fog, EngineColor fogColor,
        float fogStart, float fogEnd, Vector3 cameraPosition)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(_shader, _sunDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, RaylibConvert.Rgb(sunColor) * sunIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, RaylibConvert.Rgb(ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, RaylibConvert.Rgb(fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogParams, new Vector3(fogStart, fogEnd, fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _cameraPosition, cameraPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws one uploaded chunk with a surface's colour, picture, picture offset and scale, and light mode.</summary>
    public void Draw(in Mesh chunk, in Matrix4x4 raylibTransform, EngineColor color, Texture2D texture, Vector2 uvOffset, Vector2 uvScale, bool unlit)
    {
        var uv = new Vector4(uvOffset.X, uvOffset.Y, uvScale.X, uvScale.Y);
        if (uv != _lastUvTransform)
        {
            Raylib.SetShaderValue(_shader, _uvTransform, uv, ShaderUniformDataType.Vec4);
            _lastUvTransform = uv;
        }
        var u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(_shader, _unlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.DrawMesh(chunk, _material, raylibTransform);
    }

    public void Dispose()
    {
        // UnloadMaterial frees the shader too, and any map texture that is not raylib's default: hand the maps back first.
        for (var i = 0; i <= (int)MaterialMapIndex.Brdf; i++)
            if (_material.Maps[i].Texture.Id != Rlgl.GetTextureIdDefault()) _material.Maps[i].Texture = default;
        Raylib.UnloadMaterial(_material);
    }
}
