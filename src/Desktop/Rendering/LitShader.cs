using System.Numerics;
using Raylib_cs;
using EngineColor = RivalRoads.Platform.Engine.Color;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The shader of the 3D pass: vertex colour × material colour × picture, lit by one directional sun plus an ambient
/// term that is brighter on faces turned to the sky, then blended into linear fog by distance from the camera. Unlit surfaces skip the light but not the fog.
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
        #ifdef FLAT
        flat out vec3 fragLight;
        out float fragFogAmount;
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #ifndef FLAT
        out vec3 fragFog;
        #endif
        #endif
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // The sky lights what faces up more than what faces sideways or down: slopes, trunks and car flanks read
            // darker than the ground around them, with no per-pixel cost.
            float sky = 0.78 + 0.22 * n.y;
            vec3 light = mix(ambientColor * sky + sunColor * max(dot(n, -sunDirection), 0.0), vec3(1.0), unlit);
            vec4 base = vertexColor * colDiffuse;
            float distance = length(world - cameraPosition);
            float fog = fogParams.z * clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        #ifdef FLAT
            // The light comes from the triangle's last corner alone (it carries the face's normal); colour and fog
            // still blend across the face.
            fragLight = light;
            fragColor = base;
            fragFogAmount = fog;
        #ifdef TEXTURED
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
        #endif
        #elif defined(TEXTURED)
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
        #ifdef FLAT
        flat in vec3 fragLight;
        in float fragFogAmount;
        uniform vec3 fogColor;
        #endif
        #ifdef TEXTURED
        in vec2 fragUv;
        #ifndef FLAT
        in vec3 fragFog;
        #endif
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef FLAT
        #ifdef TEXTURED
            vec4 c = texture(texture0, fragUv) * fragColor;
        #else
            vec4 c = fragColor;
        #endif
            finalColor = vec4(mix(c.rgb * fragLight, fogColor, fragFogAmount), c.a);
        #elif defined(TEXTURED)
            vec4 c = texture(texture0, fragUv) * fragColor;
            finalColor = vec4(c.rgb + fragFog, c.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    /// <summary>Plain, textured, flat-lit plain, flat-lit textured.</summary>
    private readonly Variant[] _variants = new Variant[4];
    private Variant? _active;

    public LitShader()
    {
        try
        {
            for (var i = 0; i < _variants.Length; i++) _variants[i] = new Variant(textured: (i & 1) != 0, flat: (i & 2) != 0);
        }
        catch
        {
            Dispose();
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
        foreach (var v in _variants) v.SetFrame(frame);
    }

    /// <summary>
    /// Draws <paramref name="indexCount"/> indices from <paramref name="firstIndex"/> of one uploaded chunk (laid out
    /// for flat light when <paramref name="flatLit"/>) at <paramref name="world"/> (row-vector) with a surface's colour, picture (null: none),
    /// picture offset and scale, and light mode. Consecutive draws keep the program and its frame values bound; call
    /// <see cref="EndPass"/> before anything else draws.
    /// </summary>
    public void Draw(in Mesh chunk, int firstIndex, int indexCount, bool flatLit, in Matrix4x4 world, in Matrix4x4 viewProjection,
        EngineColor color, Texture2D? texture, Vector2 uvOffset, Vector2 uvScale, bool unlit)
    {
        var variant = _variants[(texture is null ? 0 : 1) | (flatLit ? 2 : 0)];
        if (variant != _active)
        {
            variant.Use();
            _active = variant;
        }
        variant.Draw(chunk, firstIndex, indexCount, world, viewProjection, color, texture?.Id ?? 0, new Vector4(uvOffset, uvScale.X, uvScale.Y), unlit);
    }

    /// <summary>Unbinds what the draws bound, so raylib's own drawing finds the state it expects.</summary>
    public void EndPass()
    {
        if (_active is null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _active = null;
    }

    public void Dispose()
    {
        foreach (var v in _variants) v?.Dispose();
    }

    private readonly record struct FrameValues(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, Vector3 FogParams,
        Vector3 CameraPosition);

    /// <summary>
    /// One compiled variant. It draws through rlgl directly rather than raylib's DrawMesh, which switches the program,
    /// the vertex array and a dozen uniforms on and off around every draw: on the software rasteriser that per-draw
    /// churn cost more than the triangles.
    /// </summary>
    private sealed unsafe class Variant : IDisposable
    {
        private readonly Shader _shader;
        private readonly bool _textured;
        private readonly int _mvp, _model, _normal, _colour, _texture;
        private readonly int _sunDirection, _sunColor, _ambient, _fogColor, _fogParams, _cameraPosition, _unlit, _uvTransform;
        private Vector4 _lastUvTransform = new(float.NaN);
        private Vector4 _lastColour = new(float.NaN);
        private Matrix4x4 _lastWorld = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        private Matrix4x4 _lastViewProjection;
        private float _lastUnlit = float.NaN;

        public Variant(bool textured, bool flat)
        {
            _textured = textured;
            var defines = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (flat ? "#define FLAT\n" : "");
            _shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
            if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the 3D shader did not compile on this OpenGL");
            _mvp = Raylib.GetShaderLocation(_shader, "mvp");
            _model = Raylib.GetShaderLocation(_shader, "matModel");
            _normal = Raylib.GetShaderLocation(_shader, "matNormal");
            _colour = Raylib.GetShaderLocation(_shader, "colDiffuse");
            _texture = Raylib.GetShaderLocation(_shader, "texture0");
            _sunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
            _ambient = Raylib.GetShaderLocation(_shader, "ambientColor");
            _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogParams = Raylib.GetShaderLocation(_shader, "fogParams");
            _cameraPosition = Raylib.GetShaderLocation(_shader, "cameraPosition");
            _unlit = Raylib.GetShaderLocation(_shader, "unlit");
            _uvTransform = Raylib.GetShaderLocation(_shader, "uvTransform");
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

        public void Use()
        {
            Rlgl.EnableShader(_shader.Id);
            if (!_textured || _texture < 0) return;
            var slot = 0;
            Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Sampler2D, 1);
            Rlgl.ActiveTextureSlot(0);
        }

        public void Draw(in Mesh chunk, int firstIndex, int indexCount, in Matrix4x4 world, in Matrix4x4 viewProjection, EngineColor color,
            uint texture, Vector4 uvTransform, bool unlit)
        {
            // Most of the world (ground, road, rails, scenery) stands where it was built: consecutive draws with the
            // same matrices keep them, which spares the matrix work and the driver's constant uploads.
            if (world != _lastWorld || viewProjection != _lastViewProjection)
            {
                // rlgl takes raylib's matrix layout, the transpose of System.Numerics'.
                Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * viewProjection));
                if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
                // Normals go through the inverse transpose of the model matrix; in raylib's layout that is the plain inverse.
                if (_normal >= 0) Rlgl.SetUniformMatrix(_normal, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Transpose(world));
                _lastWorld = world;
                _lastViewProjection = viewProjection;
            }
            var c = color.ToVector4();
            if (c != _lastColour)
            {
                Rlgl.SetUniform(_colour, &c, (int)ShaderUniformDataType.Vec4, 1);
                _lastColour = c;
            }
            if (_uvTransform >= 0 && uvTransform != _lastUvTransform)
            {
                Rlgl.SetUniform(_uvTransform, &uvTransform, (int)ShaderUniformDataType.Vec4, 1);
                _lastUvTransform = uvTransform;
            }
            var u = unlit ? 1f : 0f;
            if (u != _lastUnlit)
            {
                Rlgl.SetUniform(_unlit, &u, (int)ShaderUniformDataType.Float, 1);
                _lastUnlit = u;
            }
            if (_textured) Rlgl.EnableTexture(texture);
            if (!Rlgl.EnableVertexArray(chunk.VaoId)) return;
            Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
        }

        public void Dispose() => Raylib.UnloadShader(_shader);
    }
}
