using System.Numerics;
using Cinderwing.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineCamera = Cinderwing.Engine.Camera;
using EngineMaterial = Cinderwing.Engine.Material;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of the simulation through its main camera: the sky, solid surfaces (static
/// scenery from merged per-cell batches, moving parts gathered into one batch per frame), then
/// see-through surfaces back to front, then particles, and the bloom glow while the camera's
/// switch is on. Lighting is one directional light plus the sky's ambient, with distance fog.
/// The game's axes are left-handed (+X right, +Y up, +Z forward) and raylib's right-handed, so
/// every position, normal and direction is handed over with x negated: the world is not mirrored.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly Simulation _sim;
    private readonly StaticBatches _static = new();
    private readonly VertexBatch _dynamicBatch = new();
    private readonly VertexBatch _seeThroughBatch = new();
    private readonly VertexBatch _additiveBatch = new();
    private readonly VertexBatch _blendedBatch = new();
    private readonly GpuMesh _dynamicGpu = new(dynamic: true);
    private readonly GpuMesh _seeThroughGpu = new(dynamic: true);
    private readonly GpuMesh _additiveGpu = new(dynamic: true, texCoords: true);
    private readonly GpuMesh _blendedGpu = new(dynamic: true, texCoords: true);
    private readonly List<(float distance, MeshRenderer renderer)> _seeThrough = new();
    private static readonly Comparison<(float distance, MeshRenderer renderer)> FarFirst = (a, b) => b.distance.CompareTo(a.distance);
    private readonly List<(float distance, StaticBatches.Cell cell)> _cellOrder = new();
    private static readonly Comparison<(float distance, StaticBatches.Cell cell)> NearFirst = (a, b) => a.distance.CompareTo(b.distance);

    private readonly Shader _litShader;
    private readonly Raylib_cs.Material _litMaterial;
    private readonly Shader _particleShader;
    private readonly Raylib_cs.Material _particleMaterial;
    private readonly SkyPass _sky;
    private readonly Bloom _bloom;
    private readonly DrawList _drawList = new();

    /// <summary>
    /// Static vertices sent in one piece before it is handed to the rasteriser (see the static
    /// pass); <c>CINDERWING_STATIC_PIECE</c> sets it for measuring, 0 (the default) sends
    /// everything at once. Each piece is a pass of its own for a software rasteriser, which loads and
    /// stores every tile of the window again: pieces of 12,000 vertices let its threads start
    /// sooner but cost the machine about a quarter more processor time a frame (the render bench,
    /// whole process), which a machine whose cores are busy pays in frames.
    /// </summary>
    private static readonly int PieceVertices =
        int.TryParse(Environment.GetEnvironmentVariable("CINDERWING_STATIC_PIECE"), out var n) && n > 0 ? n : int.MaxValue;
    /// <summary>Whether drawn work is handed to the rasteriser mid-frame (<c>CINDERWING_FLUSH=0</c> leaves it to the frame's end, for measuring).</summary>
    private static readonly bool HandOver = Environment.GetEnvironmentVariable("CINDERWING_FLUSH") != "0";
    private readonly int _locMvp;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locCamPos, _locFogColor, _locFogRange, _locGlowMask;

    // Passes left out for diagnosis (CINDERWING_RENDER_SKIP=sky,static,moving,particles).
    private bool _skipSky, _skipStatic, _skipMoving, _skipParticles;

    public WorldRenderer(Simulation sim)
    {
        _sim = sim;
        LeaveOut(Environment.GetEnvironmentVariable("CINDERWING_RENDER_SKIP") ?? "");
        _litShader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _litShader;
        _locMvp = Raylib.GetShaderLocation(_litShader, "mvp");
        _locLightDir = Raylib.GetShaderLocation(_litShader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_litShader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_litShader, "ambient");
        _locCamPos = Raylib.GetShaderLocation(_litShader, "camPos");
        _locFogColor = Raylib.GetShaderLocation(_litShader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_litShader, "fogRange");
        _locGlowMask = Raylib.GetShaderLocation(_litShader, "glowMask");

        _particleShader = Raylib.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        _particleMaterial = Raylib.LoadMaterialDefault();
        _particleMaterial.Shader = _particleShader;

        _sky = new SkyPass();
        _bloom = new Bloom();
    }

    /// <summary>
    /// Leaves passes out from the next frame on (a list naming sky, static, moving, particles;
    /// empty draws everything): for diagnosis, and for the render bench to draw just the scene
    /// that plain raylib draws.
    /// </summary>
    internal void LeaveOut(string passes)
    {
        _skipSky = passes.Contains("sky");
        _skipStatic = passes.Contains("static");
        _skipMoving = passes.Contains("moving");
        _skipParticles = passes.Contains("particles");
    }

    /// <summary>Figures of the last frame, for the render bench and diagnostics.</summary>
    public RenderStats Stats { get; private set; }
    /// <summary>Squares of the window the glow was added over in the last frame with it on, of all of them.</summary>
    public (int Added, int Of) GlowTiles => _bloom.Tiles;

    /// <summary>CPU time of the last frame's gathering into batches, in milliseconds.</summary>
    public double GatherMs { get; private set; }

    /// <summary>
    /// CPU time of each pass of the last frame, in milliseconds, on the calling thread (a software
    /// rasteriser shades vertices and sorts triangles into tiles there, inside the draw calls).
    /// </summary>
    public PassTimes Passes { get; private set; }

    /// <summary>
    /// Builds what the world's first frame would otherwise build (every static cell of a new
    /// scene), so that a scene just loaded is shown without that frame's wait.
    /// </summary>
    public void Prepare() => TrackStatic();

    /// <summary>Draws the world into the current render target of the given size.</summary>
    public void Draw(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var settings = RenderSettings.Of(_sim);
        var sky = settings.Sky;
        var cam = EngineCamera.Main(_sim);
        if (cam is null)
        {
            Gl.Clear(sky.Horizon.ToRaylib());
            return;
        }
        var aspect = (float)width / height;
        var bloom = cam.Bloom && _bloom.Available;
        var hostTarget = Rlgl.GetActiveFramebuffer();
        var tGlow = System.Diagnostics.Stopwatch.GetTimestamp();
        if (bloom) _bloom.BeginScene(hostTarget, width, height, cam.BloomIntensity);
        else _bloom.Idle();
        // The glow's work at the start of the frame (the frame before's scene shown with its glow).
        var glowStart = Ms(tGlow, System.Diagnostics.Stopwatch.GetTimestamp());

        // With the glow on, alpha carries the glow mask: nothing glows until drawn.
        var clear = sky.Fog.ToRaylib();
        if (bloom) clear.A = 0;
        Gl.Clear(clear);

        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        // A camera set up badly by content still gets a usable projection.
        var fov = float.IsFinite(cam.FieldOfView) ? Math.Clamp(cam.FieldOfView, 1f, 170f) : 60f;
        var near = float.IsFinite(cam.NearClip) ? MathF.Max(0.01f, cam.NearClip) : 0.3f;
        var far = float.IsFinite(cam.FarClip) ? MathF.Max(near + 1f, cam.FarClip) : 1000f;
        // Past the end of the fog nothing can be seen: cull there.
        var farCull = MathF.Min(far, settings.FogEnabled ? MathF.Max(near + 1f, settings.FogEnd + 20f) : far);
        var frustum = new Frustum(pos, rot, fov, aspect, near, farCull);

        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        TrackStatic();
        var gatherStatic = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        Rlgl.SetClipPlanes(near, far);
        var camera3D = new Camera3D(Mirror(pos), Mirror(pos + forward), Mirror(up), fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        SetLighting(settings, sky, pos);
        var glowMask = bloom ? 1f : 0f;
        Raylib.SetShaderValue(_litShader, _locGlowMask, glowMask, ShaderUniformDataType.Float);

        var tPass = System.Diagnostics.Stopwatch.GetTimestamp();
        int drawn = 0;
        // Solid surfaces replace what is behind them: with blending off the rasteriser skips reading the colour buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Near cells first, so that the depth test rejects hidden pixels before they are shaded.
        _cellOrder.Clear();
        foreach (var cell in _static.Cells)
            if (cell.Count > 0) _cellOrder.Add((Vector3.DistanceSquared(cell.Bounds.Center, pos), cell));
        _cellOrder.Sort(NearFirst);
        var eye = Mirror(pos);
        int staticVertices = 0;
        // How far away a cell may leave out what would be a pixel or two at most (see CellBuilder).
        var pixelsPerMetre = height / (2f * MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad)); // at one metre
        var farDistance = pixelsPerMetre * MathF.Max(CellBuilder.ThinSize / ThinPixels, CellBuilder.LipSize / LipPixels);
        var coarseDistance = pixelsPerMetre * CellBuilder.DetailSize / DetailPixels;
        _drawList.Clear();
        foreach (var (_, cell) in _cellOrder)
        {
            if (_skipStatic || cell.Count == 0 || !frustum.Intersects(cell.Bounds)) continue;
            var d = NearestDistance(cell.Bounds, pos);
            var detail = d > coarseDistance ? StaticBatches.Detail.Coarse : d > farDistance ? StaticBatches.Detail.Far : StaticBatches.Detail.Near;
            staticVertices += cell.Gather(eye, detail, _drawList);
            drawn++;
        }
        // In pieces, nearest cells first, each handed to the rasteriser as soon as it is sent: a
        // software one shades a piece's pixels on its worker threads while this thread sets up the
        // next piece's triangles, where one piece would leave them idle until it was all set up.
        var from = 0;
        var inPiece = 0;
        for (int i = 0; i < _drawList.Length; i++)
        {
            inPiece += _drawList.Count[i];
            if (inPiece < PieceVertices && i < _drawList.Length - 1) continue;
            _static.Arena.Draw(_litMaterial, _locMvp, _drawList.First.AsSpan(from, i + 1 - from), _drawList.Count.AsSpan(from, i + 1 - from));
            // Hand the piece over now (the last one while this thread gathers the moving parts).
            if (HandOver) Gl.Flush();
            from = i + 1;
            inPiece = 0;
        }
        var tStatic = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherMoving(frustum, pos, right, up);
        var tGathered = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherMs = gatherStatic + Ms(tStatic, tGathered);
        _dynamicGpu.Upload(_dynamicBatch);
        if (!_skipMoving) _dynamicGpu.Draw(_litMaterial);
        if (HandOver) Gl.Flush();
        var tMoving = System.Diagnostics.Stopwatch.GetTimestamp();

        // The sky last among solids: only the pixels nothing covers are shaded.
        if (!_skipSky) _sky.Draw(sky, pos, right, up, forward, fov, aspect, farCull * 0.97f, bloom, _static.Floor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        var tSky = System.Diagnostics.Stopwatch.GetTimestamp();

        // See-through after solid, far to near, without writing depth.
        _seeThroughGpu.Upload(_seeThroughBatch);
        if (_seeThroughBatch.Count > 0)
        {
            BeginCovering(bloom);
            Rlgl.DisableDepthMask();
            _seeThroughGpu.Draw(_litMaterial);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }

        _blendedGpu.Upload(_blendedBatch);
        _additiveGpu.Upload(_additiveBatch);
        if (!_skipParticles && (_blendedBatch.Count > 0 || _additiveBatch.Count > 0))
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            if (_blendedBatch.Count > 0)
            {
                BeginCovering(bloom);
                _blendedGpu.Draw(_particleMaterial);
                Raylib.EndBlendMode();
            }
            if (_additiveBatch.Count > 0)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
                _additiveGpu.Draw(_particleMaterial);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        Raylib.EndMode3D();
        var tParticles = System.Diagnostics.Stopwatch.GetTimestamp();

        if (bloom) _bloom.EndSceneAndComposite(hostTarget, width, height, cam.BloomIntensity);
        Passes = new PassTimes(
            Static: Ms(tPass, tStatic), Moving: Ms(tGathered, tMoving), Sky: Ms(tMoving, tSky),
            SeeThroughAndParticles: Ms(tSky, tParticles), Bloom: glowStart + Ms(tParticles, System.Diagnostics.Stopwatch.GetTimestamp()));

        Stats = new RenderStats(
            StaticCells: _static.Cells.Count, StaticCellsDrawn: drawn, StaticCellsRebuilt: _static.RebuiltThisFrame, StaticVertices: staticVertices,
            DynamicVertices: _dynamicBatch.Count, SeeThroughVertices: _seeThroughBatch.Count,
            Particles: (_additiveBatch.Count + _blendedBatch.Count) / 6, Bloom: bloom);
    }

    /// <summary>
    /// Brings the static batches up to date: renderers newly static join a cell, renderers made
    /// movable leave theirs, and changed cells are rebuilt.
    /// </summary>
    private void TrackStatic()
    {
        _static.BeginFrame();
        var renderers = _sim.Registry<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (r.Static) _static.Track(r);
            else if (r.RenderCache is not null) StaticBatches.Untrack(r); // made movable: leaves its batch
        }
        _static.RebuildDirty();
    }

    /// <summary>Sorts this frame's moving renderers and particles into batches.</summary>
    private void GatherMoving(in Frustum frustum, Vector3 camPos, Vector3 camRight, Vector3 camUp)
    {
        _dynamicBatch.Clear();
        _seeThroughBatch.Clear();
        _additiveBatch.Clear();
        _blendedBatch.Clear();
        _seeThrough.Clear();

        var renderers = _sim.Registry<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = (MeshRenderer)renderers[i];
            if (r.Static && StaticBatches.DrawnByBatch(r)) continue;
            if (!r.IsVisible) continue;
            var world = r.Transform.WorldMatrix;
            var b = r.Mesh!.Bounds.Transform(world);
            if (!frustum.Intersects(b)) continue;
            var m = r.Material!;
            if (m.IsSeeThrough) _seeThrough.Add((Vector3.DistanceSquared(b.Center, camPos), r));
            else _dynamicBatch.Append(r.Mesh, world, m, viewer: camPos);
        }

        _seeThrough.Sort(FarFirst);
        foreach (var (_, r) in _seeThrough) _seeThroughBatch.Append(r.Mesh!, r.Transform.WorldMatrix, r.Material!, viewer: camPos);

        var emitters = _sim.Registry<ParticleEmitter>();
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = (ParticleEmitter)emitters[i];
            if (e.LiveCount == 0 || !e.IsActiveAndEnabled) continue;
            var batch = e.Additive ? _additiveBatch : _blendedBatch;
            foreach (ref readonly var p in e.Particles)
            {
                var size = e.SizeAt(p);
                if (!frustum.Intersects(p.Position, size)) continue;
                batch.Billboard(p.Position, camRight, camUp, size * 0.5f, e.ColourAt(p.Life01));
            }
        }
    }

    private const int GlZero = 0, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Alpha blending for see-through surfaces and smoke. With the glow on, the alpha channel is
    /// the glow mask: they dim the glow of what is behind them by their cover and add none, so a
    /// pale dust cloud or pane does not glow.
    /// </summary>
    private static void BeginCovering(bool glowMask)
    {
        if (!glowMask)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            return;
        }
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void SetLighting(RenderSettings settings, SkyMaterial sky, Vector3 camPos)
    {
        var light = DirectionalLight.Current(_sim);
        var dir = light is null ? new Vector3(0, -1, 0) : Vector3.Normalize(light.Direction);
        var colour = light is null ? Vector3.Zero : light.Colour.Rgb * light.Intensity;
        var ambient = sky.Ambient.Rgb * settings.AmbientIntensity;
        Raylib.SetShaderValue(_litShader, _locLightDir, Mirror(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _locLightColor, colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _locCamPos, Mirror(camPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _locFogColor, sky.Fog.Rgb, ShaderUniformDataType.Vec3);
        var range = settings.FogEnabled ? new Vector2(settings.FogStart, settings.FogEnd) : Vector2.Zero;
        Raylib.SetShaderValue(_litShader, _locFogRange, range, ShaderUniformDataType.Vec2);
    }

    /// <summary>Smallest size on screen, in pixels, at which static details, thin parts and lips are still drawn.</summary>
    private const float DetailPixels = 2f, ThinPixels = 1.5f, LipPixels = 0.6f;

    private static double Ms(long from, long to) => System.Diagnostics.Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    private static float NearestDistance(in Bounds b, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(b.Min - p, p - b.Max));
        return d.Length();
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        _static.Dispose();
        _dynamicGpu.Dispose();
        _seeThroughGpu.Dispose();
        _additiveGpu.Dispose();
        _blendedGpu.Dispose();
        _bloom.Dispose();
        _sky.Dispose();
        // Unloading a material unloads its shader too.
        Raylib.UnloadMaterial(_litMaterial);
        Raylib.UnloadMaterial(_particleMaterial);
    }
}

/// <summary>Where a frame's drawing time went, in milliseconds.</summary>
internal readonly record struct PassTimes(double Static, double Moving, double Sky, double SeeThroughAndParticles, double Bloom)
{
    public static PassTimes operator +(PassTimes a, PassTimes b) =>
        new(a.Static + b.Static, a.Moving + b.Moving, a.Sky + b.Sky, a.SeeThroughAndParticles + b.SeeThroughAndParticles, a.Bloom + b.Bloom);

    public PassTimes Over(int frames) =>
        new(Static / frames, Moving / frames, Sky / frames, SeeThroughAndParticles / frames, Bloom / frames);

    public override string ToString() =>
        $"static {Static:0.00}, moving {Moving:0.00}, sky {Sky:0.00}, see-through and particles {SeeThroughAndParticles:0.00}, bloom {Bloom:0.00}";
}

/// <summary>What the last frame drew.</summary>
internal readonly record struct RenderStats(int StaticCells, int StaticCellsDrawn, int StaticCellsRebuilt, int StaticVertices, int DynamicVertices, int SeeThroughVertices, int Particles, bool Bloom);
