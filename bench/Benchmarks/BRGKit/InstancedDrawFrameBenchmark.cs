/*
 * Opens a hidden window, times four ways of drawing the same instances in two scenes and turns the
 * medians into report rows. Run owns the window, and all measuring happens between its opening and
 * closing because the drawing needs the GL context. For each scene, the Measure overload that
 * takes a scale sets up both renderers, then passes each mode to Frames round by round, with a
 * fresh group from MakeGroup for the group modes. The mode names hold this together: they key the
 * results, and words in them choose the binding and whether Update runs.
 */
using System.Diagnostics;
using System.Numerics;
using Brambleway.Benchmarks.Results;
using Brambleway.Engine;
using Brambleway.Engine.Mathematics;
using Brambleway.Engine.Raylib;
using Brambleway.Engine.Raylib.Instancing;
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;
using Olvane.BRGKit;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Brambleway.Engine.Rendering.Camera;
using Material = Brambleway.Engine.Rendering.Material;
using Shader = Brambleway.Engine.Rendering.Shader;

namespace Brambleway.Benchmarks.BRGKit;

/// <summary>
/// Frame time of drawing 10,000 cubes in a hidden window: raylib's own instanced mesh drawing against an
/// instance group in each binding, in one run, alternating rounds so that drift hits all alike. raylib's
/// call uploads every instance's matrix every frame; the group's Update does the same work, while a
/// group drawn without Update draws what it uploaded once. Two scenes: unit cubes that overlap and fill
/// the view (the pixel work dominates), and small cubes apart from each other (the vertex work shows).
/// Needs a display (without one the rows say so).
/// </summary>
internal static class InstancedDrawFrameBenchmark
{
    private const int INSTANCES = 10_000;
    private const int WARM_UP_FRAMES = 30;
    private const int FRAMES = 200;
    private const int ROUNDS = 3;
    /// <summary>
    /// 10,000 instances make a 100 × 100 grid, so the centres run from -17.5 to 17.15 on both axes,
    /// inside the 18 units that the 36-unit-high view shows to either side of the middle.
    /// </summary>
    private const float SPACING = 0.35f;

    /// <summary>
    /// The upper 3×3 of the transform is enough for the normals only because the scale is the same
    /// on all axes; the fragment shader's normalize then takes the scale out. A non-uniform scale
    /// would need the inverse transpose.
    /// </summary>
    private const string RaylibVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string RaylibFragment = """
        #version 330
        in vec3 fragNormal;
        out vec4 finalColor;
        void main()
        {
            float light = 0.35 + 0.65 * max(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, 0.2))), 0.0);
            finalColor = vec4(vec3(1.0, 0.8, 0.3) * light, 1.0);
        }
        """;

    private const string Area = "BRGKit";
    private const string Target = "≤ 1× (no more frame time than raylib's own)";

    /// <summary>
    /// Each name must match one in the modes array of Measure exactly, as the times are looked up
    /// by it and an unknown key throws. In the text, {0} takes the scene name and {1} the run's
    /// details, or nothing when no run took place.
    /// </summary>
    private static readonly (string Name, string Measured)[] s_GroupModes =
    [
        ("group, raw buffer, Update + draw", "Frame updating and drawing {0}, raw buffer (equal work: the group and raylib's call both upload every frame{1})"),
        ("group, raw buffer, draw", "Frame drawing {0}, raw buffer (uploaded once, while raylib's call uploads every frame{1})"),
        ("group, 16 KiB windows, draw", "Frame drawing {0}, 16 KiB constant-buffer windows (uploaded once, while raylib's call uploads every frame{1})"),
    ];

    /// <summary>
    /// At scale 0.2 a cube turned about the vertical axis is at most 0.2 × √2 ≈ 0.28 wide, less
    /// than the 0.35 spacing, so neighbours stay apart at any angle; at scale 1 they overlap.
    /// </summary>
    private static readonly (string Name, float Scale)[] s_Scenes =
    [
        ("10,000 overlapping unit cubes", 1f),
        ("10,000 small cubes apart (0.2 units, 0.35 apart)", 0.2f),
    ];

    public static IReadOnlyList<ResultRow> Run()
    {
        if (DisplayCheck.FindProblem() is { } problem)
        {
            return s_Scenes.SelectMany(scene => s_GroupModes.Select(m => ResultRow.NotMeasured(Area, string.Format(m.Measured, scene.Name, ""), Target, problem)))
                .ToArray();
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the flags when it creates the window, so this has to come before
        // InitWindow.
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(1280, 720, "instanced draw benchmark");
        try
        {
            return Measure();
        }
        finally
        {
            CloseWindow();
        }
    }

    private static IReadOnlyList<ResultRow> Measure()
    {
        var rows = new List<ResultRow>();
        foreach ((string scene, float scale) in s_Scenes)
            rows.AddRange(Measure(scene, scale));
        return rows;
    }

    private static IEnumerable<ResultRow> Measure(string scene, float scale)
    {
        World world = World.Create();
        Camera camera = new SceneObject("top").AddComponent<Camera>();
        // The view is straight down, so the Y axis cannot serve as the up direction; -Z does
        // instead.
        camera.LookAt(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ);
        camera.SetOrthographic(64, 36, 1, 100);
        var placements = InstanceGrid.Placements(INSTANCES, SPACING).ToArray();

        Raylib_cs.Mesh raylibMesh = GenMeshCube(1, 1, 1);
        Raylib_cs.Material raylibMaterial = LoadMaterialDefault();
        Raylib_cs.Shader shader = LoadShaderFromMemory(RaylibVertex, RaylibFragment);
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
            // The instance matrix is a vertex attribute here, not a uniform, so its attribute
            // location goes into the slot from which raylib's instanced drawing takes it.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        }
        raylibMaterial.Shader = shader;
        // raylib's matrices are column-vector ones: the transpose of the row-vector TRS.
        Matrix4x4[] transforms = placements
            .Select(p => Matrix4x4.Transpose(Affine.Trs(p.Position, Affine.LookRotation(p.Forward, Vector3.UnitY), new Vector3(scale))))
            .ToArray();
        // For an orthographic camera the 36 is the view height; at 1280:720 the width becomes 64,
        // which matches the 64 × 36 of the engine camera.
        var raylibCamera = new Camera3D(new Vector3(0, 50, 0), Vector3.Zero, -Vector3.UnitZ, 36, CameraProjection.Orthographic);

        // Disposed when this method ends, while the window and its GL context still exist.
        using var batches = new InstancedBatchRenderer();
        if (Gl.TryLoad(out _))
            MachineFacts.Note($"GL: {Gl.GetString(Gl.Renderer)}, OpenGL {Gl.GetString(Gl.Version)}");
        var material = new Material(Shader.DefaultInstanced);
        material.SetVector("_Color", new Vector4(1f, 0.8f, 0.3f, 1f));
        // The three group entries make the same draw call. What sets them apart is the name, which
        // the loop below searches for "windows" and "Update".
        var modes = new (string Name, Action Frame)[]
        {
            ("raylib DrawMeshInstanced", () =>
            {
                BeginMode3D(raylibCamera);
                DrawMeshInstanced(raylibMesh, raylibMaterial, transforms, INSTANCES);
                EndMode3D();
            }),
            ("group, raw buffer, draw", () => batches.Draw(world)),
            ("group, 16 KiB windows, draw", () => batches.Draw(world)),
            ("group, raw buffer, Update + draw", () => batches.Draw(world)),
        };
        var results = modes.ToDictionary(static m => m.Name, static _ => new List<double>());
        for (int round = 0; round < ROUNDS; round++)
        {
            foreach ((string name, Action frame) in modes)
            {
                BRGContainer? group = name.StartsWith("group", StringComparison.Ordinal)
                    ? MakeGroup(name.Contains("windows") ? InstanceDataBinding.ConstantBufferWindows : InstanceDataBinding.RawBuffer, material, placements, scale)
                    : null;
                bool update = name.Contains("Update");
                results[name].AddRange(Frames(world, () =>
                {
                    if (update)
                        group!.Update();
                    frame();
                }));
                // The group has to go before the next mode starts, because batches.Draw is given
                // the whole world and not one group.
                group?.Shutdown();
            }
        }

        Console.WriteLine($"{scene}, {ROUNDS} rounds of {FRAMES} frames each ({WARM_UP_FRAMES} warm-up frames per round), 1280x720 hidden window");
        Console.WriteLine($"{"mode",-36} {"mean ms",9} {"median ms",10} {"p95 ms",8}");
        foreach ((string name, List<double> times) in results)
        {
            // Sorts the lists held in results in place, which the Median calls below depend on.
            // With 3 × 200 = 600 times, the median is at index 300 and the 95th percentile at
            // index 570.
            times.Sort();
            Console.WriteLine($"{name,-36} {times.Average(),9:F3} {times[times.Count / 2],10:F3} {times[(int)(times.Count * 0.95)],8:F3}");
        }
        UnloadShader(shader);
        UnloadMesh(raylibMesh);

        double raylib = Median(results["raylib DrawMeshInstanced"]);
        string baseline = "raylib DrawMeshInstanced, same mesh and count: " + Figures.Milliseconds(raylib) + " median";
        return s_GroupModes.Select(m =>
        {
            double group = Median(results[m.Name]);
            // A ratio below 1 means the group was faster: 0.8 ms against 1.0 ms gives 0.8 and
            // meets the target.
            return new ResultRow(Area, string.Format(m.Measured, scene, $"; {ROUNDS}×{FRAMES} frames, 1280×720 hidden window"),
                Figures.Milliseconds(group) + " median", baseline, group / raylib, Target, group <= raylib);
        }).ToArray();
    }

    /// <summary>
    /// Needs a sorted list that is not empty; with an even count it takes the upper of the two
    /// middle values.
    /// </summary>
    private static double Median(List<double> sorted) => sorted[sorted.Count / 2];

    private static BRGContainer MakeGroup(InstanceDataBinding binding, Material material, (Vector3 Position, Vector3 Forward)[] placements,
        float scale)
    {
        RenderPlatform.Report(binding, RenderPlatform.DefaultMaxConstantBufferWindowSize);
        var group = new BRGContainer();
        group.Init(InstanceGrid.Cube, material, INSTANCES, false);
        foreach ((Vector3 position, Vector3 forward) in placements)
            group.AddAgent(position, forward, new Vector3(scale));
        // This uploads the instances once, which is all that the modes without Update ever draw
        // from.
        group.Update();
        return group;
    }

    private static List<double> Frames(World world, Action draw)
    {
        var times = new List<double>(FRAMES);
        var clock = new Stopwatch();
        // Runs 230 frames and drops the first 30. The time includes the buffer swap in EndDrawing
        // and the world's ReleaseFrame, in raylib's mode too, so both sides carry the same
        // overhead.
        for (int i = 0; i < WARM_UP_FRAMES + FRAMES; i++)
        {
            clock.Restart();
            BeginDrawing();
            ClearBackground(Color.Black);
            draw();
            EndDrawing();
            world.Rendering.ReleaseFrame();
            if (i >= WARM_UP_FRAMES)
                times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}
