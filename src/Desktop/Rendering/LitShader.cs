using System.Numerics;
using Raylib_cs;
using EngineColor = RivalRoads.Platform.Engine.Color;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The shader of the 3D pass: vertex colour × material colour × picture, lit by one directional sun plus an ambient
/// term, then blended into linear fog by distance from the camera. Unlit surfaces skip the light but not the fog.
/// The light and the fog are worked out per vertex: the game's meshes are flat-shaded, so a face's normal is the same
/// at its corners and the light matches per-pixel lighting, and linear fog across a face is close enough; the software
/// rasteriser then does next to nothing per pixel. Surfaces without a picture use a variant that samples no texture.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 cameraPosition;
        uniform float unlit;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragUv;
        out vec3 fragFog;
        #endif
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 light = mix(ambientColor + sunColor * max(dot(n, -sunDirection), 0.0), vec3(1.0), unlit);
            vec4 base = vertexColor * colDiffuse;
            float distance = length(world - cameraPosition);
            float fog = fogParams.z * clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        #ifdef TEXTURED
            // The picture is multiplied in per pixel, so the fog is split into a scale and an added colour.
            fragColor = vec4(base.rgb * light * (1.0 - fog), base.a);
            fragFog = fogColor * fog;
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
        #else
            fragColor = vec4(mix(base.rgb * light, fogColor, fog), base.a);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragUv;
        in vec3 fragFog;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragUv) * fragColor;
            finalColor = vec4(c.rgb + fragFog, c.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    private readonly Variant _plain;
    private readonly Variant _textured;

    public LitShader()
    {
        _plain = new Variant(textured: false);
        try { _textured = new Variant(textured: true); }
        catch
        {
            _plain.Dispose();
            throw;
        }
    }

    /// <summary>The frame's light, fog and eye; set once before the meshes are drawn.</summary>
    public void SetFrame(Vector3 sunDirection, EngineColor sunColor, float sunIntensity, EngineColor ambient, bool fog, EngineColor fogColor,
        float fogStart, float fogEnd, Vector3 cameraPosition)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var frame = new FrameValues(dir, RaylibConvert.Rgb(sunColor) * sunIntensity, RaylibConvert.Rgb(ambient), RaylibConvert.Rgb(fogColor),
            new Vector3(fogStart, fogEnd, fog ? 1f : 0f), cameraPosition);
        _plain.SetFrame(frame);
        _textured.SetFrame(frame);
    }

    /// <summary>Draws one uploaded chunk with a surface's colour, picture (null: none), picture offset and scale, and light mode.</summary>
    public void Draw(in Mesh chunk, in Matrix4x4 raylibTransform, EngineColor color, Texture2D? texture, Vector2 uvOffset, Vector2 uvScale, bool unlit)
    {
        if (texture is { } t) _textured.Draw(chunk, raylibTransform, color, t, new Vector4(uvOffset, uvScale.X, uvScale.Y), unlit);
        else _plain.Draw(chunk, raylibTransform, color, TextureCache.White, Vector4.Zero, unlit);
    }

    public void Dispose()
    {
        _plain.Dispose();
        _textured.Dispose();
    }

    private readonly record struct FrameValues(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, Vector3 FogParams,
        Vector3 CameraPosition);

    /// <summary>One compiled variant and the raylib material that draws with it.</summary>
    private sealed unsafe class Variant : IDisposable
    {
        private readonly Shader _shader;
        private Material _material;
        private readonly int _sunDirection, _sunColor, _ambient, _fogColor, _fogParams, _cameraPosition, _unlit, _uvTransform;
        private Vector4 _lastUvTransform = new(float.NaN);
        private float _lastUnlit = float.NaN;

        public Variant(bool textured)
        {
            var defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "");
            _shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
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

        public void SetFrame(in FrameValues f)
        {
            Raylib.SetShaderValue(_shader, _sunDirection, f.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _sunColor, f.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, f.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, f.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogParams, f.FogParams, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _cameraPosition, f.CameraPosition, ShaderUniformDataType.Vec3);
        }

        public void Draw(in Mesh chunk, in Matrix4x4 transform, EngineColor color, Texture2D texture, Vector4 uvTransform, bool unlit)
        {
            if (_uvTransform >= 0 && uvTransform != _lastUvTransform)
            {
                Raylib.SetShaderValue(_shader, _uvTransform, uvTransform, ShaderUniformDataType.Vec4);
                _lastUvTransform = uvTransform;
            }
            var u = unlit ? 1f : 0f;
            if (u != _lastUnlit)
            {
                Raylib.SetShaderValue(_shader, _unlit, u, ShaderUniformDataType.Float);
                _lastUnlit = u;
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRl(color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            Raylib.DrawMesh(chunk, _material, transform);
        }

        public void Dispose()
        {
            // UnloadMaterial frees the shader too, and every map texture that is not raylib's default: hand those back first.
            for (var i = 0; i <= (int)MaterialMapIndex.Brdf; i++)
                if (_material.Maps[i].Texture.Id != Rlgl.GetTextureIdDefault()) _material.Maps[i].Texture = default;
            Raylib.UnloadMaterial(_material);
        }
    }
}
