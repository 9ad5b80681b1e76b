using System.Numerics;
using Raylib_cs;

namespace Kavir.Desktop.Rendering;

/// <summary>What a variant of the lit shader computes; each combination is compiled once, on first use.</summary>
[Flags]
public enum ShaderFeatures
{
    None = 0,
    /// <summary>The material has a picture (otherwise no texture is read at all).</summary>
    Textured = 1,
    /// <summary>Colour times picture plus glow, no light.</summary>
    Unlit = 2,
    /// <summary>Shadows with four filtered taps (medium quality).</summary>
    Shadows = 4,
    /// <summary>Shadows with the nine-tap filter (high quality and up).</summary>
    SoftShadows = 8,
    /// <summary>Lamps (point lights) are added.</summary>
    PointLights = 16,
    Fog = 32,
    /// <summary>Highlights above white roll off toward it instead of clipping (when drawing without an HDR target).</summary>
    ToneMap = 64,
    /// <summary>The mesh carries per-vertex colours.</summary>
    VertexColors = 128,
    /// <summary>Light, highlights and fog worked out at the vertices (software rasterisers, on finely divided meshes).</summary>
    VertexLit = 256,
}

/// <summary>
/// The lit shader for meshes: one directional light plus ambient and up to four lamps, times the material's colour
/// and picture, with shadows and fog. Compiled as variants for what a draw needs, so an untextured surface reads no
/// texture and a frame without shadows, lamps or fog computes none of them: on a software rasteriser every
/// instruction is paid for each pixel. The frame's values (light, fog, shadows, lamps, eye) are kept here and sent
/// to a variant the first time it is used after they changed.
/// </summary>
public sealed class LitShader : IDisposable
{
    const string RollOffSource = """
        // Above the knee, colours approach white smoothly: a bright white car keeps its shape where a plain clamp
        // would paint it flat.
        vec3 RollOff(vec3 c)
        {
            const float knee = 0.7;
            vec3 over = max(c - knee, 0.0);
            return min(c, vec3(knee)) + (1.0 - knee) * over / (over + (1.0 - knee));
        }
        """;

    const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #if defined(SHADOWS)
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        uniform vec3 toLight;
        out vec3 fragShadow;
        #endif
        #if !defined(UNLIT) && !defined(VERTEX_LIT)
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #if defined(TEXTURED)
        out vec2 fragTexCoord;
        #endif
        #if defined(VERTEX_COLORS)
        in vec4 vertexTangent;
        out vec4 fragColor;
        out vec4 fragSurface;
        #endif
        #if defined(VERTEX_LIT)
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float smoothness;
        uniform float fogDensity;
        #if defined(POINT_LIGHTS)
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        #endif
        #if defined(TEXTURED)
        out vec3 fragLight;
        out vec3 fragSpecular;
        out float fragFog;
        #else
        // Without a picture the whole colour is worked out at the vertex: one value for the rasteriser to
        // interpolate instead of five, which is most of what a software rasteriser spends on a small triangle.
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 fragShaded;
        #endif
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #if !defined(UNLIT) && !defined(VERTEX_LIT)
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #if defined(VERTEX_LIT)
            // The fragment shader's light, worked out here once per vertex: on a software rasteriser a vertex is far
            // cheaper than the pixels it covers.
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #if defined(VERTEX_COLORS)
            float shine = vertexTangent.a;
        #else
            float shine = smoothness;
        #endif
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 viewOffset = viewPosition - world.xyz;
            float distance = length(viewOffset);
            vec3 toView = viewOffset / max(distance, 1e-4);
            float shininess = mix(8.0, 96.0, shine);
            float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toView)), 0.0), shininess) * (0.08 + 0.5 * shine) : 0.0;
            vec3 light = ambientColor + lightColor * diffuse;
        #if defined(POINT_LIGHTS)
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - world.xyz;
                float reach = clamp(1.0 - length(d) / max(pointRange[i], 0.001), 0.0, 1.0);
                light += pointColor[i] * max(dot(n, normalize(d)), 0.0) * reach * reach;
            }
        #endif
            float fd = fogDensity * distance;
        #if defined(TEXTURED)
            fragLight = light;
            fragSpecular = lightColor * specular;
            fragFog = clamp(1.0 - exp(-fd * fd), 0.0, 1.0);
        #else
        #if defined(VERTEX_COLORS)
            vec4 base = colDiffuse * vertexColor;
            vec3 glow = vertexTangent.rgb;
        #else
            vec4 base = colDiffuse;
            vec3 glow = emission;
        #endif
            vec3 lit = base.rgb * light + lightColor * specular + glow;
        #if defined(TONE_MAP)
            lit = RollOff(lit);
        #endif
        #if defined(FOG)
            lit = mix(lit, fogColor, clamp(1.0 - exp(-fd * fd), 0.0, 1.0));
        #endif
            fragShaded = vec4(lit, base.a);
        #endif
        #endif
        #if defined(SHADOWS)
            // Looked up a little off the surface along its normal, more so where the sun grazes it, so a surface
            // never shadows itself (the map's texels are centimetres wide); the sun's projection is orthographic,
            // so the position interpolates exactly across the triangle.
            float grazing = 1.0 - abs(dot(fragNormal, toLight));
            vec4 p = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset * (0.35 + grazing), 1.0);
            fragShadow = p.xyz / p.w * 0.5 + 0.5;
        #endif
        #if defined(TEXTURED)
            fragTexCoord = vertexTexCoord;
        #endif
        #if defined(VERTEX_COLORS) && !(defined(VERTEX_LIT) && !defined(TEXTURED))
            fragColor = vertexColor;
            fragSurface = vertexTangent;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentBody = """
        #if !defined(UNLIT) && !defined(VERTEX_LIT)
        in vec3 fragPosition;
        in vec3 fragNormal;
        #endif
        #if defined(VERTEX_LIT) && defined(TEXTURED)
        in vec3 fragLight;
        in vec3 fragSpecular;
        in float fragFog;
        #elif defined(VERTEX_LIT)
        in vec4 fragShaded;
        #endif
        #if defined(SHADOWS)
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowBias;
        #endif
        #if defined(TEXTURED)
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if defined(VERTEX_COLORS) && !(defined(VERTEX_LIT) && !defined(TEXTURED))
        in vec4 fragColor;
        // Glow (rgb) and shine (a) of the part this vertex came from.
        in vec4 fragSurface;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float smoothness;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #if defined(POINT_LIGHTS)
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        #endif
        out vec4 finalColor;

        #if defined(SHADOWS)
        // 1 lit, 0 in shadow. Each tap is the driver's filtered comparison (the four texels round the point blended
        // by its place between them), so the edge is smooth rather than stepped along the texel grid.
        float Light()
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            p.z -= shadowBias;
        #if defined(SOFT_SHADOWS)
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                lit += texture(shadowMap, p + vec3(vec2(x, y) * shadowTexel, 0.0));
            return lit / 9.0;
        #else
            // Four filtered taps half a texel apart: a tent over 3×3 texels, so the edge does not step along the
            // texel grid.
            float h = 0.5 * shadowTexel;
            return 0.25 * (texture(shadowMap, p + vec3(-h, -h, 0.0)) + texture(shadowMap, p + vec3(h, -h, 0.0))
                         + texture(shadowMap, p + vec3(-h, h, 0.0)) + texture(shadowMap, p + vec3(h, h, 0.0)));
        #endif
        }
        #endif

        void main()
        {
        #if defined(VERTEX_LIT) && !defined(TEXTURED)
            finalColor = fragShaded;
        #else
            vec4 texel = colDiffuse;
        #if defined(TEXTURED)
            texel *= texture(texture0, fragTexCoord);
        #endif
        #if defined(VERTEX_COLORS)
            texel *= fragColor;
            vec3 glow = fragSurface.rgb;
            float shine = fragSurface.a;
        #else
            vec3 glow = emission;
            float shine = smoothness;
        #endif
        #if defined(UNLIT)
            finalColor = vec4(texel.rgb + glow, texel.a);
        #elif defined(VERTEX_LIT)
            vec3 lit = texel.rgb * fragLight + fragSpecular + glow;
        #if defined(TONE_MAP)
            lit = RollOff(lit);
        #endif
        #if defined(FOG)
            lit = mix(lit, fogColor, fragFog);
        #endif
            finalColor = vec4(lit, texel.a);
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, toLight), 0.0);
        #if defined(SHADOWS)
            if (diffuse > 0.0) diffuse *= Light();
        #endif
            vec3 viewOffset = viewPosition - fragPosition;
            float distance = length(viewOffset);
            vec3 toView = viewOffset / max(distance, 1e-4);
            float shininess = mix(8.0, 96.0, shine);
            float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toView)), 0.0), shininess) * (0.08 + 0.5 * shine) : 0.0;
            vec3 light = ambientColor + lightColor * diffuse;
        #if defined(POINT_LIGHTS)
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float reach = clamp(1.0 - length(d) / max(pointRange[i], 0.001), 0.0, 1.0);
                light += pointColor[i] * max(dot(n, normalize(d)), 0.0) * reach * reach;
            }
        #endif
            vec3 lit = texel.rgb * light + lightColor * specular + glow;
        #if defined(TONE_MAP)
            lit = RollOff(lit);
        #endif
        #if defined(FOG)
            float fd = fogDensity * distance;
            lit = mix(lit, fogColor, clamp(1.0 - exp(-fd * fd), 0.0, 1.0));
        #endif
            finalColor = vec4(lit, texel.a);
        #endif
        #endif
        }
        """;

    sealed class Variant
    {
        public required Shader Shader;
        public int ToLight, LightColor, Ambient, ViewPosition, Emission, Smoothness, FogColor, FogDensity;
        public int LightVP, ShadowMap, ShadowTexel, ShadowBias, ShadowNormalOffset;
        public int PointCount, PointPosition, PointColor, PointRange;
        public int Uploaded = -1;
    }

    readonly Dictionary<ShaderFeatures, Variant> variants = [];
    Variant? bound;
    int version;

    Vector3 toLight = Vector3.Normalize(new Vector3(0.4f, 1f, 0.3f)), lightColor = Vector3.One, ambient = new(0.25f);
    Vector3 fogColor = Vector3.One, viewPosition;
    float fogDensity;
    ShadowMap? shadowMap;
    Matrix4x4 lightViewProjection = Matrix4x4.Identity;
    bool softShadows;
    float shadowWorldTexel;
    readonly Vector3[] pointPositions = new Vector3[MaxPointLights], pointColors = new Vector3[MaxPointLights];
    readonly float[] pointRanges = new float[MaxPointLights];
    int pointCount;

    /// <summary>Point lights the shader adds up; the nearest ones to the camera are kept.</summary>
    public const int MaxPointLights = 4;

    /// <summary>Texture unit the shadow map is bound to (above the material's own maps).</summary>
    public const int ShadowSlot = 10;

    /// <summary>Variants compiled so far (for tests and benchmarks).</summary>
    public int VariantCount => variants.Count;

    /// <summary>The plain lit variant, compiled at once so a broken driver shows at start.</summary>
    public LitShader() => Shader = Get(ShaderFeatures.None).Shader;

    /// <summary>The plain lit variant (untextured, no shadows, lamps or fog).</summary>
    public Shader Shader { get; }

    /// <summary>The frame's features that apply to every lit draw: shadows, lamps, fog and the roll-off.</summary>
    public ShaderFeatures FrameFeatures(bool toneMap) =>
        (shadowMap is null ? 0 : softShadows ? ShaderFeatures.Shadows | ShaderFeatures.SoftShadows : ShaderFeatures.Shadows)
        | (pointCount > 0 ? ShaderFeatures.PointLights : 0)
        | (fogDensity > 0 ? ShaderFeatures.Fog : 0)
        | (toneMap ? ShaderFeatures.ToneMap : 0);

    /// <summary>The source of a variant: the defines for its features, then the shared body.</summary>
    public static (string Vertex, string Fragment) Source(ShaderFeatures f)
    {
        f = Normalize(f);
        var defines = new System.Text.StringBuilder("#version 330\n");
        void Define(ShaderFeatures flag, string name) { if (f.HasFlag(flag)) defines.Append("#define ").Append(name).Append('\n'); }
        Define(ShaderFeatures.Textured, "TEXTURED");
        Define(ShaderFeatures.Unlit, "UNLIT");
        Define(ShaderFeatures.Shadows, "SHADOWS");
        Define(ShaderFeatures.SoftShadows, "SOFT_SHADOWS");
        Define(ShaderFeatures.PointLights, "POINT_LIGHTS");
        Define(ShaderFeatures.Fog, "FOG");
        Define(ShaderFeatures.ToneMap, "TONE_MAP");
        Define(ShaderFeatures.VertexColors, "VERTEX_COLORS");
        Define(ShaderFeatures.VertexLit, "VERTEX_LIT");
        return (defines + RollOffSource + "\n" + VertexBody, defines + RollOffSource + "\n" + FragmentBody);
    }

    /// <summary>Unlit variants ignore the light's features, vertex-lit ones the shadows: one key per distinct program.</summary>
    public static ShaderFeatures Normalize(ShaderFeatures f) =>
        f.HasFlag(ShaderFeatures.Unlit) ? f & (ShaderFeatures.Unlit | ShaderFeatures.Textured | ShaderFeatures.VertexColors)
        // Light at the vertices has no shadow-map lookup: it is the way of a frame without one.
        : f.HasFlag(ShaderFeatures.VertexLit) ? f & ~(ShaderFeatures.Shadows | ShaderFeatures.SoftShadows)
        : f.HasFlag(ShaderFeatures.SoftShadows) ? f | ShaderFeatures.Shadows : f;

    Variant Get(ShaderFeatures features)
    {
        features = Normalize(features);
        if (variants.TryGetValue(features, out var v)) return v;
        var (vs, fs) = Source(features);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"The lit shader ({features}) did not compile.");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        v = new Variant
        {
            Shader = shader,
            ToLight = Loc("toLight"), LightColor = Loc("lightColor"), Ambient = Loc("ambientColor"), ViewPosition = Loc("viewPosition"),
            Emission = Loc("emission"), Smoothness = Loc("smoothness"), FogColor = Loc("fogColor"), FogDensity = Loc("fogDensity"),
            LightVP = Loc("lightVP"), ShadowMap = Loc("shadowMap"), ShadowTexel = Loc("shadowTexel"), ShadowBias = Loc("shadowBias"),
            ShadowNormalOffset = Loc("shadowNormalOffset"),
            PointCount = Loc("pointCount"), PointPosition = Loc("pointPosition"), PointColor = Loc("pointColor"), PointRange = Loc("pointRange"),
        };
        variants[features] = v;
        return v;
    }

    /// <summary>
    /// Makes a variant the current program (raylib's shader must not be switched by anyone else until the draws
    /// are done) and sends it the frame's values when they changed since it last had them. Returns its shader for
    /// <see cref="MeshDraw.Begin"/>; true in <paramref name="switched"/> when the program changed.
    /// </summary>
    public unsafe Shader Use(ShaderFeatures features, out bool switched)
    {
        var v = Get(features);
        switched = !ReferenceEquals(v, bound);
        bound = v;
        if (v.Uploaded == version) return v.Shader;
        v.Uploaded = version;
        Rlgl.EnableShader(v.Shader.Id);
        Set(v.ToLight, toLight);
        Set(v.LightColor, lightColor);
        Set(v.Ambient, ambient);
        Set(v.ViewPosition, viewPosition);
        Set(v.FogColor, fogColor);
        Set(v.FogDensity, fogDensity);
        if (shadowMap is not null)
        {
            if (v.LightVP != -1) Rlgl.SetUniformMatrix(v.LightVP, lightViewProjection);
            Set(v.ShadowTexel, 1f / shadowMap.Size);
            // What remains after the normal offset: a fraction of a texel in depth.
            Set(v.ShadowBias, 0.0004f);
            Set(v.ShadowNormalOffset, shadowWorldTexel * 1.5f);
            if (v.ShadowMap != -1)
            {
                var slot = ShadowSlot;
                Rlgl.SetUniform(v.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }
        if (v.PointCount != -1)
        {
            var n = pointCount;
            Rlgl.SetUniform(v.PointCount, &n, (int)ShaderUniformDataType.Int, 1);
            if (n > 0)
            {
                fixed (Vector3* p = pointPositions) Rlgl.SetUniform(v.PointPosition, p, (int)ShaderUniformDataType.Vec3, n);
                fixed (Vector3* c = pointColors) Rlgl.SetUniform(v.PointColor, c, (int)ShaderUniformDataType.Vec3, n);
                fixed (float* r = pointRanges) Rlgl.SetUniform(v.PointRange, r, (int)ShaderUniformDataType.Float, n);
            }
        }
        return v.Shader;
    }

    /// <summary>Per-material values of the bound variant: glow and shine (0..1).</summary>
    public void SetSurface(Vector3 glow, float shine)
    {
        if (bound is null) return;
        Set(bound.Emission, glow);
        Set(bound.Smoothness, Math.Clamp(shine, 0f, 1f));
    }

    static unsafe void Set(int location, Vector3 value)
    {
        if (location != -1) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    static unsafe void Set(int location, float value)
    {
        if (location != -1) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Light colours are linear RGB, 1 = full; the direction points from the light into the scene.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor)
    {
        var d = direction.LengthSquared() > 0 ? -Vector3.Normalize(direction) : Vector3.UnitY;
        if (d == toLight && color == lightColor && ambientColor == ambient) return;
        (toLight, lightColor, ambient) = (d, color, ambientColor);
        version++;
    }

    /// <summary>Up to <see cref="MaxPointLights"/> lamps: position (raylib's world), colour times intensity, reach.</summary>
    public void SetPointLights(ReadOnlySpan<(Vector3 Position, Vector3 Color, float Range)> lights)
    {
        var n = Math.Min(lights.Length, MaxPointLights);
        var same = n == pointCount;
        for (var i = 0; i < n && same; i++)
            same = pointPositions[i] == lights[i].Position && pointColors[i] == lights[i].Color && pointRanges[i] == lights[i].Range;
        if (same) return;
        pointCount = n;
        for (var i = 0; i < n; i++) (pointPositions[i], pointColors[i], pointRanges[i]) = lights[i];
        version++;
    }

    public void SetFog(Vector3 color, float density)
    {
        density = Math.Max(0f, density);
        if (color == fogColor && density == fogDensity) return;
        (fogColor, fogDensity) = (color, density);
        version++;
    }

    /// <summary>
    /// A shadow map (a depth texture) seen through the light's view-projection, or none. <paramref name="worldTexel"/>
    /// is the width of one of its texels in metres, how far a surface is looked up off itself.
    /// </summary>
    public unsafe void SetShadows(ShadowMap? map, Matrix4x4 lightViewProjection, bool softFilter = true, float worldTexel = 0.03f)
    {
        if (map is null)
        {
            if (shadowMap is null) return;
            shadowMap = null;
            version++;
            return;
        }
        if (!ReferenceEquals(map, shadowMap) || lightViewProjection != this.lightViewProjection || softFilter != softShadows || worldTexel != shadowWorldTexel)
        {
            (shadowMap, this.lightViewProjection, softShadows, shadowWorldTexel) = (map, lightViewProjection, softFilter, worldTexel);
            version++;
        }
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.Depth);
        Rlgl.ActiveTextureSlot(0);
    }

    public void SetViewPosition(Vector3 position)
    {
        if (position == viewPosition) return;
        viewPosition = position;
        version++;
    }

    /// <summary>Call when the draws are done: the next <see cref="Use"/> binds its program again.</summary>
    public void Release() => bound = null;

    public void Dispose()
    {
        foreach (var v in variants.Values) Raylib.UnloadShader(v.Shader);
        variants.Clear();
    }
}
