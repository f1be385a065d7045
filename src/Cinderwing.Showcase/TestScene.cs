/*
 * Shows thirteen coloured boxes on a ground plane under a slowly circling camera, lit by a small
 * shader of its own. Build makes only scene objects and remembers their box components; the shader
 * and models are loaded by the first DrawView that finds the scene shown, and Release frees them.
 * Between draws TestSceneBox turns its own transform, which DrawView reads back to place one
 * shared unit cube per box. Build must come before DrawView, since it sets the simulation and root
 * object that drawing reads.
 */
using System.Numerics;
using Cinderwing.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Cinderwing.Showcase;

/// <summary>A box of the test scene: its object places it, the component gives its size and colour.</summary>
internal sealed class TestSceneBox : Component
{
    /// <summary>
    /// Edge lengths in world units, because the cube mesh stretched by them measures 1 on each
    /// side; the object's own scale multiplies them in DrawView.
    /// </summary>
    public Vector3 Size = Vector3.One;
    public Color Color = Color.White;
    /// <summary>Degrees per second of game time about the vertical axis.</summary>
    public float Spin;

    protected override void OnFrame()
    {
        if (Spin != 0f) Transform.Rotate(new Vector3(0f, Spin * Time.DeltaTime, 0f));
    }
}

/// <summary>
/// A bare check of the window, the scene objects and the frame loop: a ground plane, a few lit
/// boxes placed by scene objects and a line of text. It draws with raw raylib calls of its own
/// instead of the world renderer, so it tells a fault of the renderer from one of everything else.
/// </summary>
internal sealed class TestScene : IShowcase
{
    /// <summary>
    /// Normals go through the model matrix itself, not its inverse transpose. That is enough here
    /// because a cube's normals lie along its own axes, so uneven scaling changes only their
    /// length, which normalize restores.
    /// </summary>
    private const string VertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        out float fragDepth;
        void main()
        {
            fragNormal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>
    /// Light is 35% ambient plus up to 65% diffuse. Fog starts at depth 25 and is capped: depth 55
    /// gives 0.5, and from depth 73 on it stays at 0.8, so far ground keeps a trace of its own
    /// colour.
    /// </summary>
    private const string FragmentShader =
        """
        #version 330
        in vec3 fragNormal;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 lit = colDiffuse.rgb * (0.35 + 0.65 * diffuse);
            float fog = clamp((fragDepth - 25.0) / 60.0, 0.0, 0.8);
            finalColor = vec4(mix(lit, fogColor, fog), 1.0);
        }
        """;

    private static readonly Color Sky = new(120, 170, 220, 255);

    private Simulation _sim = null!;
    private readonly List<TestSceneBox> _boxes = new();
    private Shader _shader;
    private Model _cube;
    private Model _ground;
    private bool _loaded;
    private string? _line;

    public string Name => "test";

    private SceneObject? _root;

    /// <summary>False once a real scene has replaced it.</summary>
    public bool IsShown => _root.Exists() && _root!.ActiveInHierarchy;

    public void Build(Simulation sim)
    {
        _sim = sim;
        var root = _root = _sim.CreateObject("Test scene");
        var colors = new[]
        {
            new Color(230, 90, 60, 255), new Color(240, 190, 70, 255), new Color(90, 190, 110, 255),
            new Color(70, 140, 220, 255), new Color(170, 100, 210, 255), new Color(235, 235, 235, 255),
        };
        using (_sim.BeginBuild())
        {
            for (int i = 0; i < 12; i++)
            {
                var angle = i * MathF.Tau / 12f;
                var radius = i % 2 == 0 ? 7f : 11f;
                // Integer arithmetic, i * 7 first and then % 5, gives the repeating heights 1, 3,
                // 5, 2, 4.
                var height = 1f + (i * 7 % 5);
                var box = root.CreateChild($"Box {i}").Add<TestSceneBox>();
                box.Size = new Vector3(2f, height, 2f);
                box.Color = colors[i % colors.Length];
                box.Spin = i % 3 == 0 ? 20f : 0f;
                // Half the height lifts the centre so that the box stands on the ground. Box 3, at
                // 90 degrees on the outer ring with height 2, lands at (11, 1, 0).
                box.Transform.Position = new Vector3(MathF.Sin(angle) * radius, height / 2f, MathF.Cos(angle) * radius);
                box.Transform.EulerAngles = new Vector3(0f, i * 17f, 0f);
                _boxes.Add(box);
            }
            var centre = root.CreateChild("Centre").Add<TestSceneBox>();
            centre.Size = new Vector3(3f, 3f, 3f);
            centre.Color = new Color(250, 120, 40, 255);
            centre.Spin = 30f;
            centre.Transform.Position = new Vector3(0f, 2.5f, 0f);
            _boxes.Add(centre);
        }
    }

    /// <summary>
    /// Loads on first use because raylib needs an open window for GPU resources. The flag is set
    /// before the work, so a shader that fails is not tried again each frame; only Release clears
    /// it.
    /// </summary>
    private unsafe void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
        _ground = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(200f, 200f, 1, 1));
        if (Raylib.IsShaderValid(_shader))
        {
            var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            // The shader negates lightDir, so it points away from the light, and its unit length
            // makes the dot product a cosine. Neither uniform changes later, so setting them once
            // is enough.
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), light, ShaderUniformDataType.Vec3);
            var fog = new Vector3(Sky.R, Sky.G, Sky.B) / 255f;
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogColor"), fog, ShaderUniformDataType.Vec3);
            _cube.Materials[0].Shader = _shader;
            _ground.Materials[0].Shader = _shader;
        }
        else
        {
            _sim.Log.Warn("Test scene: lighting shader unavailable; drawing unlit.");
        }
    }

    public bool DrawView(int width, int height)
    {
        if (!IsShown) return false;
        EnsureLoaded();
        Raylib.ClearBackground(Sky);
        // The orbit follows game time at 0.1 radian per second: one circle takes about 63 seconds.
        var t = (float)_sim.Time.GameTime;
        var camera = new Camera3D
        {
            Position = new Vector3(MathF.Sin(t * 0.1f) * 22f, 11f, MathF.Cos(t * 0.1f) * -22f),
            Target = new Vector3(0f, 1.5f, 0f),
            Up = Vector3.UnitY,
            FovY = 50f,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);
        Raylib.DrawModel(_ground, Vector3.Zero, 1f, new Color(110, 150, 90, 255));
        foreach (var box in _boxes)
        {
            // The list still holds boxes that were destroyed or hidden after Build, so each is
            // checked before its transform is read.
            if (!box.Exists() || !box.Object.ActiveInHierarchy) continue;
            var rot = box.Transform.Rotation;
            ToAxisAngle(rot, out var axis, out var degrees);
            Raylib.DrawModelEx(_cube, box.Transform.Position, axis, degrees, box.Size * box.Transform.LossyScale, box.Color);
        }
        Raylib.EndMode3D();
        var line = _line ??= "Cinderwing test scene - raw raylib drawing, no world renderer";
        var size = Math.Max(16, height / 36);
        Raylib.DrawRectangle(0, height - size * 2, width, size * 2, new Color(0, 0, 0, 140));
        Raylib.DrawText(line, size / 2, height - size * 2 + size / 2, size, Color.RayWhite);
        return true;
    }

    /// <summary>
    /// Turns a rotation into the axis and degrees that DrawModelEx takes. Negating a quaternion
    /// with negative W keeps the same rotation and limits the angle to 180 degrees. Here s is the
    /// sine of the half angle: 17 degrees about Y has W = 0.989 and s = 0.148, and gives back 17.
    /// Near zero the axis would be a division by almost nothing, so any unit axis with 0 degrees
    /// serves.
    /// </summary>
    private static void ToAxisAngle(Quaternion q, out Vector3 axis, out float degrees)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0) q = -q;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (s < 1e-5f) { axis = Vector3.UnitY; degrees = 0f; return; }
        axis = new Vector3(q.X, q.Y, q.Z) / s;
        degrees = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * 180f / MathF.PI;
    }

    public void Release()
    {
        if (!_loaded) return;
        _loaded = false;
        // Models share the one shader: unload it once, not per model.
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
        unsafe
        {
            // Both materials drop the shader just unloaded, so neither model carries a stale
            // handle into its own unloading.
            _cube.Materials[0].Shader = default;
            _ground.Materials[0].Shader = default;
        }
        Raylib.UnloadModel(_cube);
        Raylib.UnloadModel(_ground);
    }
}
