using System.Numerics;
using Raylib_cs;

namespace Kavir.Desktop.Rendering;

/// <summary>The lit shader for meshes: one directional light plus ambient, times the material's colour and picture.</summary>
public sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 emission;
        uniform float unlit;
        uniform float smoothness;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowsOn;
        uniform float shadowTexel;
        uniform float shadowSoft;
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;

        // 1 lit, 0 in shadow, softened over the 3×3 texels around the point.
        float Light(vec3 n, vec3 toLight)
        {
            if (shadowsOn < 0.5) return 1.0;
            vec4 p = lightVP * vec4(fragPosition, 1.0);
            p.xyz = p.xyz / p.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // The depth step between neighbouring texels grows with the texel: the bias follows the map's size
            // (tuned at 2048).
            float bias = max(0.0025 * (1.0 - dot(n, toLight)), 0.0006) * shadowTexel * 2048.0;
            float lit = 0.0;
            if (shadowSoft < 0.5)
            {
                // The four texels round the point, blended by its place between them: a smooth edge from four
                // taps, the lighter filter for software rasterisers.
                vec2 t = p.xy / shadowTexel - 0.5;
                vec2 f = fract(t);
                vec2 base = (floor(t) + 0.5) * shadowTexel;
                float z = p.z - bias;
                float s00 = z > texture(shadowMap, base).r ? 0.0 : 1.0;
                float s10 = z > texture(shadowMap, base + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
                float s01 = z > texture(shadowMap, base + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
                float s11 = z > texture(shadowMap, base + vec2(shadowTexel)).r ? 0.0 : 1.0;
                return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
            }
            for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return lit / 9.0;
        }
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = vec4(texel.rgb + emission, texel.a); return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = normalize(-lightDirection);
            float diffuse = max(dot(n, toLight), 0.0);
            if (diffuse > 0.0) diffuse *= Light(n, toLight);
            vec3 viewOffset = viewPosition - fragPosition;
            float distance = length(viewOffset);
            vec3 toView = viewOffset / max(distance, 1e-4);
            float shininess = mix(8.0, 96.0, smoothness);
            float specular = pow(max(dot(n, normalize(toLight + toView)), 0.0), shininess) * (0.08 + 0.5 * smoothness);
            vec3 lamps = vec3(0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float reach = clamp(1.0 - length(d) / max(pointRange[i], 0.001), 0.0, 1.0);
                lamps += pointColor[i] * max(dot(n, normalize(d)), 0.0) * reach * reach;
            }
            vec3 lit = texel.rgb * (ambientColor + lightColor * diffuse + lamps) + lightColor * specular * (diffuse > 0.0 ? 1.0 : 0.0) + emission;
            float fd = fogDensity * distance;
            float fog = fogDensity > 0.0 ? 1.0 - exp(-fd * fd) : 0.0;
            finalColor = vec4(mix(lit, fogColor, clamp(fog, 0.0, 1.0)), texel.a);
        }
        """;

    public Shader Shader { get; }
    readonly int lightDirection, lightColor, ambientColor, viewPosition, emission, unlit, smoothness, fogColor, fogDensity;
    readonly int lightVP, shadowMap, shadowsOn, shadowTexel, shadowSoft, pointCount, pointPosition, pointColor, pointRange;

    /// <summary>Point lights the shader adds up; the nearest ones to the camera are kept.</summary>
    public const int MaxPointLights = 4;

    /// <summary>Texture unit the shadow map is bound to (above the material's own maps).</summary>
    public const int ShadowSlot = 10;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile.");
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
        smoothness = Raylib.GetShaderLocation(Shader, "smoothness");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        shadowsOn = Raylib.GetShaderLocation(Shader, "shadowsOn");
        shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        shadowSoft = Raylib.GetShaderLocation(Shader, "shadowSoft");
        pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        pointRange = Raylib.GetShaderLocation(Shader, "pointRange");
        SetPointLights([]);
        SetSurface(Vector3.Zero, false, 0.3f);
        SetShadows(null, Matrix4x4.Identity);
        SetFog(Vector3.One, 0);
        SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)), Vector3.One, new Vector3(0.25f));
    }

    /// <summary>Light colours are linear RGB, 1 = full; the direction points from the light into the scene.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var d = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, lightDirection, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-draw surface values: glow, whether lights are ignored, and shine (0..1).</summary>
    public void SetSurface(Vector3 glow, bool ignoresLight, float shine)
    {
        Raylib.SetShaderValue(Shader, emission, glow, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, unlit, ignoresLight ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, smoothness, Math.Clamp(shine, 0f, 1f), ShaderUniformDataType.Float);
    }

    /// <summary>Up to <see cref="MaxPointLights"/> lamps: position (raylib's world), colour times intensity, reach.</summary>
    public unsafe void SetPointLights(IReadOnlyList<(Vector3 Position, Vector3 Color, float Range)> lights)
    {
        var n = Math.Min(lights.Count, MaxPointLights);
        Raylib.SetShaderValue(Shader, pointCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        var positions = stackalloc Vector3[MaxPointLights];
        var colors = stackalloc Vector3[MaxPointLights];
        var ranges = stackalloc float[MaxPointLights];
        for (var i = 0; i < n; i++) { positions[i] = lights[i].Position; colors[i] = lights[i].Color; ranges[i] = lights[i].Range; }
        Raylib.SetShaderValueV(Shader, pointPosition, positions, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(Shader, pointColor, colors, ShaderUniformDataType.Vec3, n);
        Raylib.SetShaderValueV(Shader, pointRange, ranges, ShaderUniformDataType.Float, n);
    }

    public void SetFog(Vector3 color, float density)
    {
        Raylib.SetShaderValue(Shader, fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, Math.Max(0f, density), ShaderUniformDataType.Float);
    }

    /// <summary>Binds a shadow map (a depth texture) seen through the light's view-projection, or turns shadows off.</summary>
    public unsafe void SetShadows(ShadowMap? map, Matrix4x4 lightViewProjection, bool softFilter = true)
    {
        Raylib.SetShaderValue(Shader, shadowsOn, map is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (map is null) return;
        Raylib.SetShaderValueMatrix(Shader, lightVP, lightViewProjection);
        Raylib.SetShaderValue(Shader, shadowTexel, 1f / map.Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowSoft, softFilter ? 1f : 0f, ShaderUniformDataType.Float);
        Rlgl.EnableShader(Shader.Id);
        var slot = ShadowSlot;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(map.Depth);
        Rlgl.SetUniform(shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    public void SetViewPosition(Vector3 position) =>
        Raylib.SetShaderValue(Shader, viewPosition, position, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
