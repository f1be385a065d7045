using System.Numerics;
using Cinderwing.Engine;
using Raylib_cs;
using EngineCamera = Cinderwing.Engine.Camera;

namespace Cinderwing.Showcase;

/// <summary>
/// The 3D world on show: a few city blocks, a winged creature built from parts and animated by a
/// controller (walk, bite, roar), a follow camera, a side camera that takes over during the roar,
/// bursts of dust and a fire breath. Day and night swap every cycle; N swaps them at once, B
/// switches the bloom. Set CINDERWING_SHOWCASE_NIGHT=1 to start at night, and
/// CINDERWING_SHOWCASE_AT=seconds to play fast up to that moment of the cycle and hold it there
/// (game speed 0), so that a screenshot shows one chosen moment whatever the frame rate.
/// </summary>
internal sealed class WorldShowcase : IShowcase
{
    public string Name => "world";

    public void Build(Simulation sim)
    {
        var night = Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_NIGHT") == "1";
        var looks = ShowcaseContent.Lighting(sim, night);
        ShowcaseContent.City(sim, new Random(7), blocks: 7, looks.Windows, looks.Lamps);

        var creature = ShowcaseContent.Creature(sim, "Creature", new Vector3(0, 0, -20), new Rgba(0.85f, 0.25f, 0.2f), new Rgba(1f, 0.75f, 0.2f));

        var main = sim.CreateObject("MainCamera");
        main.Tag = EngineCamera.MainTag;
        var cam = main.Add<EngineCamera>();
        cam.FieldOfView = 50f;
        main.Add<CameraBrain>().BlendTime = 1.2f;

        var vcam = sim.CreateObject("vcam").Add<VirtualCamera>();
        vcam.Follow = creature.Transform;
        vcam.LookAt = creature.Transform;
        vcam.FollowOffset = new Vector3(-8, 11, -20);
        vcam.LookAtOffset = new Vector3(0, 4, 0);
        vcam.PositionDamping = 0.5f;
        vcam.FieldOfView = 50f;

        var side = sim.CreateObject("SideLookCam").Add<VirtualCamera>();
        side.Follow = creature.Transform;
        // Aimed a little ahead of the creature, where its fire goes.
        side.LookAt = creature.CreateChild("AheadPoint", new Vector3(0, 0, 7)).Transform;
        side.Binding = FollowBinding.TargetLocal;
        side.FollowOffset = new Vector3(-19, 4, 6); // the sunlit side
        side.LookAtOffset = new Vector3(0, 4.5f, 0);
        side.FieldOfView = 55f;
        side.Priority = 5;

        var director = sim.CreateObject("Director").Add<ShowcaseDirector>();
        director.Creature = creature;
        director.Camera = cam;
        director.SideCamera = side;
        director.Looks = looks;
        director.Night = night;
        if (float.TryParse(Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_AT"), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var at) && at > 0 && at < ShowcaseDirector.CycleSeconds)
            director.StartAt = at;
    }
}

/// <summary>Drives the showcase: walks the creature round the square and runs its states in turn.</summary>
internal sealed class ShowcaseDirector : Component
{
    public SceneObject Creature = null!;
    public EngineCamera Camera = null!;
    public VirtualCamera SideCamera = null!;
    public ShowcaseContent.Looks Looks = null!;
    public bool Night;
    /// <summary>Moment of the cycle to hurry to and hold (0: just play).</summary>
    public float StartAt;
    private AnimationController _anim = null!;
    private float _t;
    private float _angle = MathF.PI;
    private int _cycle;

    public const float CycleSeconds = 16f;

    protected override void OnStart()
    {
        _anim = Creature.Get<AnimationController>()!;
        _anim.SetBool("Walking", true);
        Looks.Apply(Simulation, Night);
        if (StartAt > 0) Time.TimeScale = 4f;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var before = _t;
        _t += dt;
        bool Crossed(float at) => before < at && _t >= at;
        if (StartAt > 0 && _t >= StartAt) Time.TimeScale = 0f;

        if (Crossed(4.5f) || Crossed(6f)) _anim.SetTrigger("HeadAttack");
        if (Crossed(9f)) { _anim.SetBool("Walking", false); _anim.SetTrigger("FinalRoar"); SideCamera.Priority = 20; Camera.Bloom = true; }
        if (Crossed(12.5f)) { SideCamera.Priority = 5; Camera.Bloom = false; _anim.SetBool("Walking", true); }
        if (_t >= CycleSeconds)
        {
            _t -= CycleSeconds;
            _cycle++;
            Night = !Night;
            Looks.Apply(Simulation, Night);
        }
        if (Raylib.IsWindowReady())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.N)) { Night = !Night; Looks.Apply(Simulation, Night); }
            if (Raylib.IsKeyPressed(KeyboardKey.B)) Camera.Bloom = !Camera.Bloom;
        }

        if (_anim.GetBool("Walking") && _anim.IsInState("Walk"))
        {
            // Round the square, facing along the path (+Z forward, a positive yaw turns right).
            const float radius = 30f;
            _angle -= dt * 3.2f * _anim.GetFloat("WalkMultiplier") / radius;
            var pos = new Vector3(MathF.Cos(_angle) * radius, 0, MathF.Sin(_angle) * radius);
            var ahead = new Vector3(MathF.Sin(_angle), 0, -MathF.Cos(_angle));
            Creature.Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(ahead, Vector3.UnitY));
        }
    }
}

/// <summary>Answers the creature's animation events with effects.</summary>
internal sealed class CreatureEffects : Component
{
    public ParticleEmitter? Dust;
    public ParticleEmitter? Sparks;
    public ParticleEmitter? Breath;

    private void Step() => Dust?.Emit(12);
    private void GroundImpact() => Sparks?.Play();
    private void DoRoar() => Breath?.Play();
    private void RoarEnd() => Breath?.Stop();
    private void ShowAnger(bool on) { if (Breath is not null && !on) Breath.Stop(); }
}
