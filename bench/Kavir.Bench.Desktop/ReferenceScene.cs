using System.Diagnostics;
using System.Numerics;
using Raylib_cs;


/// <summary>
/// The yardstick the game's scenes are measured against: a bare raylib scene of the same triangle count as the
/// scene it is compared with (its camera's pass), in a handful of meshes that cover the screen, drawn straight
/// through raylib with a minimal per-pixel lit shader (one directional light plus ambient; no shadows, no
/// post-processing) and about a hundred labels drawn with raylib's own text. Its frame rate is measured in turns
/// with the scene's, so the ratio between them holds however loaded the machine is.
/// </summary>
sealed class ReferenceScene : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec3 toLight = normalize(vec3(0.4, 1.0, 0.3));
            float diffuse = max(dot(normalize(fragNormal), toLight), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.3 + 0.7 * diffuse), 1.0);
        }
        """;

    readonly Shader shader;
    readonly List<(Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 Transform)> parts = [];

    public int Triangles { get; }
    public int Meshes => parts.Count;

    /// <summary>Labels drawn over the frame with raylib's text, as many as a busy game screen has.</summary>
    public const int Labels = 100;

    /// <param name="triangles">About how many triangles to draw (the scene's own count): the four spheres take up
    /// what the ground, the back wall and the ring leave.</param>
    public ReferenceScene(int triangles)
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Add(Raylib.GenMeshPlane(400, 400, 30, 30), new Color(120, 110, 90, 255), Matrix4x4.Identity); // ground
        // A wall across the back, standing up and facing the camera, fills the upper half.
        Add(Raylib.GenMeshPlane(300, 120, 30, 15), new Color(150, 170, 200, 255),
            Matrix4x4.Transpose(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -60)));
        Add(Raylib.GenMeshTorus(0.6f, 9f, 24, 32), new Color(200, 200, 210, 255),
            Matrix4x4.Transpose(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 4, -12)));
        var fixedPart = parts.Sum(p => p.Mesh.TriangleCount);
        // A sphere's triangles grow with the square of its rings: one trial sphere gives the factor.
        var perSphere = Math.Max(48, (triangles - fixedPart) / 4);
        var trial = Raylib.GenMeshSphere(1, 16, 24);
        var perRingSquared = trial.TriangleCount / 256f;
        Raylib.UnloadMesh(trial);
        var rings = Math.Max(4, (int)MathF.Round(MathF.Sqrt(perSphere / perRingSquared)));
        for (var i = 0; i < 4; i++)
            Add(Raylib.GenMeshSphere(1.6f + i * 0.4f, rings, rings * 3 / 2), new Color(200 - i * 30, 60 + i * 40, 70, 255),
                Matrix4x4.Transpose(Matrix4x4.CreateTranslation(-6 + i * 4f, 1.8f, -4 - i * 2)));
        Triangles = parts.Sum(p => p.Mesh.TriangleCount);
    }

    void Add(Mesh mesh, Color color, Matrix4x4 transform)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = color; }
        parts.Add((mesh, material, transform));
    }

    public void Frame(float t, string? screenshot = null)
    {
        var camera = new Camera3D
        {
            Position = new Vector3(MathF.Sin(t * 0.3f) * 2, 3, 12),
            Target = new Vector3(0, 2, -4),
            Up = Vector3.UnitY,
            FovY = 60,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(150, 180, 220, 255));
        Raylib.BeginMode3D(camera);
        foreach (var (mesh, material, transform) in parts) Raylib.DrawMesh(mesh, material, transform);
        Raylib.EndMode3D();
        for (var i = 0; i < Labels; i++)
            Raylib.DrawText(LabelTexts[i % LabelTexts.Length], 20 + i % 5 * 250, 20 + i / 5 * 34, 20, Color.White);
        if (screenshot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    static readonly string[] LabelTexts = ["Speed 182 km/h", "Gear 4", "Nitro", "Best 11.482 s", "Cash 25,000"];

    float time;

    /// <summary>Draws frames for a stretch of time; returns how many and how long they took.</summary>
    public (long Frames, double Seconds) Run(double seconds)
    {
        var watch = Stopwatch.StartNew();
        long frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Frame(time += 1 / 60f);
            frames++;
        }
        return (frames, watch.Elapsed.TotalSeconds);
    }

    public void Screenshot(string path) => Frame(0, path);

    public void Dispose()
    {
        foreach (var (mesh, _, _) in parts) Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
    }
}

/// <summary>The real clock, stopped while the reference frame is drawn, so a scene's game time runs only in its own frames.</summary>
sealed class PausableClock : Kavir.Engine.IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double paused, pausedAt = double.NaN;
    public double Now => (double.IsNaN(pausedAt) ? watch.Elapsed.TotalSeconds : pausedAt) - paused;
    public void Pause() { if (double.IsNaN(pausedAt)) pausedAt = watch.Elapsed.TotalSeconds; }
    public void Resume() { if (double.IsNaN(pausedAt)) return; paused += watch.Elapsed.TotalSeconds - pausedAt; pausedAt = double.NaN; }
}
