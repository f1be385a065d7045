using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.City;

namespace Cinderwing.Game;

/// <summary>
/// Plays a level as a player would, and only with what a player has: it holds the turning keys to
/// steer the creature toward the nearest thing its level still needs (read from the level's
/// checker), taps the Rage and Beam keys when they help, and clicks through the end-of-level
/// panels. It never calls the game or sets its fields: everything goes through
/// <see cref="Controls"/>, the input source the engine samples each frame. It is the workload of
/// the benches and soak tests, and the player in the menu's attract mode (<see cref="AttractMode"/>).
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>The input the bot presses: the simulation's scripted source, or a layer over the real devices.</summary>
    public ScriptedInput? Controls;
    /// <summary>Tap Rage and Beam when they help.</summary>
    public bool UseAbilities = true;
    /// <summary>Once a level ends, go on through its panel: NEXT after a win, NO THANKS and TRY AGAIN after a loss.</summary>
    public bool PlayOn = true;

    public Key TurnLeftKey = Key.A;
    public Key TurnRightKey = Key.D;
    public Key RageKey = Key.Num1;
    public Key BeamKey = Key.Num2;

    /// <summary>What the bot is heading for (null when nothing is left or play is not running).</summary>
    public SceneObject? Target { get; private set; }
    /// <summary>Rage runs and beams it started.</summary>
    public int RageRuns { get; private set; }
    public int Beams { get; private set; }
    /// <summary>Targets it gave up on for a while because it made no headway toward them.</summary>
    public int GaveUp { get; private set; }
    /// <summary>Routes it searched for, and times it mapped the obstacles afresh (for the benches).</summary>
    public int Plans { get; private set; }
    public int Maps { get; private set; }

    /// <summary>Within this angle of the heading it wants, the bot lets the creature walk straight.</summary>
    public const float DeadBandDegrees = 3f;
    private const float ChooseEvery = 0.5f;
    private const float PlanEvery = 1.5f;
    private const float ObstaclesEvery = 3f;
    private const float WaitOnPanels = 2f;
    private const float HeadwaySeconds = 6f;
    private const float IgnoreSeconds = 20f;
    /// <summary>Within this distance the bot steers straight at its target, whatever stands round it.</summary>
    private const float FinalApproach = 15f;
    /// <summary>A rage run is worth it when the way to the target is longer than this.</summary>
    private const float RageForDistance = 110f;
    /// <summary>The breath is worth it when this many small wanted things stand within its reach round the creature.</summary>
    private const int BeamFor = 3;
    /// <summary>How far the breath's fire reaches from the creature's middle (at growth scale 1).</summary>
    private const float FireReach = 13f;
    /// <summary>An armoured thing takes more than this many bites: a rage run or a breath ends it far sooner.</summary>
    private const int ArmouredBites = 3;
    /// <summary>A rage run at an armoured thing is worth it from this close (at growth scale 1): it runs into it before the run ends.</summary>
    private const float RageAtArmour = 45f;

    // What pays well enough to grow on.
    private static readonly ImmutableArray<string> Rich = ["Buildings", "Tank", "Boat", "Cars", "Helicopter", "Bikes"];
    private static readonly ImmutableArray<string> Obstacles = ["Buildings", "Tank"];

    private readonly List<string> _wanted = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly List<Vector3> _path = new();
    private readonly Dictionary<int, float> _ignored = new();
    private readonly List<int> _expired = new();
    private StreetPlanner? _planner;
    private int _pathIndex;
    private float _chooseTimer, _planTimer, _obstacleTimer;
    private int _obstacleMark = -1;
    private float _bestDistance;
    private float _headwayTimer;
    private float _panelTimer;
    private Button? _clicking;
    private int _clickFrames;
    private float _sinceAbility = 99f;
    private bool _growing;
    private float _breathing;
    /// <summary>The creature played this frame (what the breath's reckoning weighs armour against).</summary>
    private SceneObject? _creature;

    protected override void OnStart()
    {
        var layout = CityLayout.Of(Simulation);
        var half = layout is not null ? CityLayout.HalfExtent + CityLayout.StreetWidth / 2f : 200f;
        _planner = new StreetPlanner(half);
    }

    protected override void OnRemoved() => LetGo();

    protected override void OnDisabled() => LetGo();

    protected override void OnFrame()
    {
        var input = Controls;
        if (input is null) return;
        if (FinishClick(input)) return;

        var gm = GameManager.Instance;
        var clock = TimeManager.Instance;
        var checker = LevelObjChecker.Instance;
        var creature = gm?.CurrentPlayer;
        // A free-mode match has no checker: the bot grows on what pays well.
        var match = Manager.Instance is { Playing: true } m ? m : null;
        var live = gm.Exists() && gm!.GameStart && clock.Exists() && clock!._timeStart
                   && (checker.Exists() || match is not null) && creature.Exists() && creature!.ActiveInHierarchy;
        var xp = live ? creature!.Get<xpAnimal>() : null;
        _creature = live ? creature : null;
        // The refill panel holds the run: step back out of it, as a player who does not buy would.
        if (GameUiManager.Instance is { HoldsRun: true })
        {
            Hold(input, 0);
            input.TapKey(Key.Escape);
            return;
        }
        if (!live || xp is null || xp._isdead)
        {
            Hold(input, 0);
            Target = null;
            _breathing = 0f;
            if (PlayOn) ThroughPanels(input);
            return;
        }
        _panelTimer = 0f;
        var dt = Time.DeltaTime;
        _sinceAbility += dt;
        Forget(dt);
        if (_breathing > 0f)
        {
            // The creature stands breathing fire: turn it so the flame sweeps over what the level wants.
            _breathing -= dt;
            Sweep(input, creature!);
            return;
        }
        if (!gm!._canmove) { Hold(input, 0); return; } // a jump or an ability holds the creature

        _chooseTimer -= dt;
        if (_chooseTimer <= 0f || !Usable(Target))
        {
            _chooseTimer = ChooseEvery;
            var was = Usable(Target) ? Target : null;
            var next = Choose(checker.Exists() ? checker : null, creature!, xp, out var nextCost);
            // Keep to the current target unless another is clearly nearer: switching back and forth wastes the walk.
            if (was is not null && next is not null && next != was && Wanted(was) && nextCost > 0.6f * Cost(was, creature!, xp)) next = was;
            Target = next;
            if (Target != was) { _planTimer = 0f; _bestDistance = float.MaxValue; _headwayTimer = 0f; }
        }
        if (Target is null) { Hold(input, 0); return; }

        var pos = Flat(creature!.Transform.Position);
        var aimAt = Flat(Target.Transform.Position);
        Headway(Vector3.Distance(pos, aimAt), dt);
        if (Target is null) { Hold(input, 0); return; }

        var scale = creature.Transform.LossyScale.X;
        Plan(pos, aimAt, creature, scale, dt);
        // Close by, head straight for it: a thing on the pavement stands within the margin kept from the
        // buildings behind it, and the way round would only lead past it.
        var close = Vector3.Distance(pos, aimAt) < MathF.Max(FinalApproach, TurnRadius(creature, xp)) * MathF.Max(1f, scale);
        var aim = close ? aimAt : Steer(pos, aimAt);
        var forward = Flat(creature.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) { Hold(input, 0); return; }
        forward = Vector3.Normalize(forward);

        var angle = SignedAngle(forward, aim - pos);
        var turn = Math.Abs(angle) < DeadBandDegrees ? 0 : Math.Sign(angle);
        // A point inside the circle the creature turns on cannot be reached by turning toward it: walk on first.
        if (turn != 0 && InsideTurn(TurnRadius(creature, xp), pos, forward, aim, turn)) turn = 0;
        Hold(input, turn);

        if (UseAbilities) Abilities(input, gm!, creature, xp, pos, forward);
    }

    // ------------------------------------------------------------ choosing a target

    private SceneObject? Choose(LevelObjChecker? checker, SceneObject creature, xpAnimal xp, out float cost)
    {
        cost = float.MaxValue;
        _wanted.Clear();
        if (checker is null)
        {
            _growing = true;
            foreach (var t in Rich) _wanted.Add(t);
            return Nearest(creature, xp, out cost, out _);
        }
        // What the level's objectives still need, read off its checker.
        foreach (var o in Objectives.All)
            if (o.Tag is { } tag && !o.Met(checker)) _wanted.Add(tag);
        _growing = false;
        if (!checker.LevelAchived)
        {
            if (xpAnimal.CurrentLevel >= checker._levelToAchive)
            {
                // Grown enough: the objective is marked at the next counted wreck (a helicopter counts
                // only once its wreck has crashed, a while later).
                foreach (var o in Objectives.All)
                    if (o.Tag is { } tag && o.Kind != TargetKind.Helis && !_wanted.Contains(tag)) _wanted.Add(tag);
            }
            else if (_wanted.Count == 0)
            {
                _growing = true;
                foreach (var t in Rich) _wanted.Add(t);
            }
        }
        if (_wanted.Count == 0) return null;
        var best = Nearest(creature, xp, out cost, out var outOfReach);
        if (best is null && outOfReach && !_growing)
        {
            // What is left flies out of reach: grow on what pays well until it comes within reach.
            _growing = true;
            _wanted.Clear();
            foreach (var t in Rich) _wanted.Add(t);
            best = Nearest(creature, xp, out cost, out _);
        }
        return best;
    }

    private SceneObject? Nearest(SceneObject creature, xpAnimal xp, out float bestCost, out bool outOfReach)
    {
        outOfReach = false;
        var biteTop = BiteTop(creature);
        SceneObject? best = null;
        bestCost = float.MaxValue;
        foreach (var tag in _wanted)
        {
            Simulation.FindAllWithTag(tag, _scratch);
            foreach (var o in _scratch)
            {
                var hp = o.Get<health>();
                if (hp is null || hp.IsGone || _ignored.ContainsKey(o.Id)) continue;
                // A helicopter flying above the creature's bite is out of reach until it grows.
                if (tag == "Helicopter" && HeliBottom(o) > biteTop) { outOfReach = true; continue; }
                var cost = Cost(o, creature, xp);
                if (cost < bestCost) { bestCost = cost; best = o; }
            }
        }
        _scratch.Clear();
        return best;
    }

    private bool Wanted(SceneObject o) => _wanted.Contains(o.Tag);

    /// <summary>
    /// How far the creature has to go for a thing: the straight distance, the turn toward it, and a
    /// whole loop when it stands inside the circle the creature turns on. When growing, what pays
    /// more is worth a longer walk.
    /// </summary>
    private float Cost(SceneObject o, SceneObject creature, xpAnimal xp)
    {
        var pos = Flat(creature.Transform.Position);
        var forward = Flat(creature.Transform.Forward);
        var to = Flat(o.Transform.Position) - pos;
        var d = to.Length();
        var cost = d;
        if (d > 0.01f && forward.LengthSquared() > 1e-6f)
        {
            forward = Vector3.Normalize(forward);
            var radius = TurnRadius(creature, xp);
            var angle = SignedAngle(forward, to);
            cost += MathF.Abs(angle) * MathUtil.Deg2Rad * radius;
            if (InsideTurn(radius, pos, forward, Flat(o.Transform.Position), Math.Sign(angle))) cost += 1.5f * MathF.PI * radius;
        }
        if (_growing && o.Get<health>() is { } hp) cost /= MathF.Sqrt(Math.Max(1, hp._totalhealth + hp.bonusXP));
        return cost;
    }

    private bool Usable(SceneObject? o) =>
        o.Exists() && o!.ActiveInHierarchy && o.Get<health>() is { IsGone: false };

    /// <summary>No headway toward the target for a while (it stands out of reach): leave it for a time.</summary>
    private void Headway(float distance, float dt)
    {
        if (distance < _bestDistance - 2f)
        {
            _bestDistance = distance;
            _headwayTimer = 0f;
            return;
        }
        _headwayTimer += dt;
        if (_headwayTimer < HeadwaySeconds || Target is null) return;
        _ignored[Target.Id] = IgnoreSeconds;
        GaveUp++;
        Target = null;
        _chooseTimer = 0f;
    }

    private void Forget(float dt)
    {
        if (_ignored.Count == 0) return;
        _expired.Clear();
        foreach (var id in _ignored.Keys) _expired.Add(id);
        foreach (var id in _expired)
        {
            var left = _ignored[id] - dt;
            if (left <= 0f) _ignored.Remove(id);
            else _ignored[id] = left;
        }
    }

    // ------------------------------------------------------------ the way there

    private void Plan(Vector3 pos, Vector3 goal, SceneObject creature, float scale, float dt)
    {
        var planner = _planner!;
        _obstacleTimer -= dt;
        var mark = GameManager.BuildingsDestroyed * 1000 + GameManager.TanksDestroyed;
        if (_obstacleTimer <= 0f || mark != _obstacleMark)
        {
            _obstacleTimer = ObstaclesEvery;
            _obstacleMark = mark;
            Maps++;
            planner.Clear();
            var margin = CreatureGirth(creature) * scale + 0.5f;
            foreach (var tag in Obstacles)
            {
                Simulation.FindAllWithTag(tag, _scratch);
                foreach (var o in _scratch)
                {
                    var box = o.Get<BoxCollider>();
                    if (box is null || !box.Enabled || box.IsTrigger || o.Get<health>() is { IsGone: true }) continue;
                    planner.AddBox(box, o.Id, margin);
                }
            }
            _scratch.Clear();
            _planTimer = 0f;
        }
        _planTimer -= dt;
        if (_planTimer > 0f) return;
        _planTimer = PlanEvery;
        _pathIndex = 0;
        Plans++;
        if (!planner.FindPath(pos, goal, Target!.Id, _path)) _path.Clear();
    }

    /// <summary>The point to steer at: the farthest point of the way that can be walked to straight, or the target itself.</summary>
    private Vector3 Steer(Vector3 pos, Vector3 goal)
    {
        var planner = _planner!;
        var goalId = Target!.Id;
        if (_path.Count == 0 || planner.Walkable(pos, goal, goalId)) return goal;
        while (_pathIndex < _path.Count - 1 && Vector3.DistanceSquared(pos, _path[_pathIndex]) < 9f) _pathIndex++;
        var aim = _path[_pathIndex];
        for (int i = _pathIndex + 1; i < _path.Count && i <= _pathIndex + 12; i++)
        {
            if (!planner.Walkable(pos, _path[i], goalId)) break;
            aim = _path[i];
        }
        return aim;
    }

    private float PathLength(Vector3 pos)
    {
        if (_path.Count == 0) return Target is null ? 0f : Vector3.Distance(pos, Flat(Target.Transform.Position));
        var length = Vector3.Distance(pos, _path[Math.Min(_pathIndex, _path.Count - 1)]);
        for (int i = _pathIndex + 1; i < _path.Count; i++) length += Vector3.Distance(_path[i - 1], _path[i]);
        return length;
    }

    // ------------------------------------------------------------ abilities

    private void Abilities(ScriptedInput input, GameManager gm, SceneObject creature, xpAnimal xp, Vector3 pos, Vector3 forward)
    {
        // A player presses what the screen offers: the buttons are shown after the intro and locked while one runs.
        if (gm.AbilityButtons is { } buttons && !buttons.ActiveInHierarchy) return;
        if (_sinceAbility < 1.5f || Target is null) return;
        var abilities = creature.Get<PlayerAbilities>();
        // The charge labels say what is left; with none the button would only offer the refill panel.
        var prefs = creature.Simulation.Settings;
        var rageLeft = AbilityCharges.Get(prefs, SavedKeys.RageAbility) > 0;
        var beamLeft = AbilityCharges.Get(prefs, SavedKeys.BeamAbility) > 0;

        var scale = creature.Transform.LossyScale.X;
        // While armoured things are still wanted, the charges are kept for them: a few charges go
        // much further against armour than against a street of cars.
        var keep = ArmourWanted(creature);
        var inFire = InFire(pos, forward, scale, sweep: true);
        if (beamLeft && gm.BeamBtn is { CanInteract: true } && abilities is { JumpDestroy: false } && inFire >= (keep ? 2 * BeamFor : BeamFor))
        {
            input.TapKey(BeamKey);
            Beams++;
            _sinceAbility = 0f;
            _breathing = FireBtn.BeamSeconds;
            Hold(input, 0);
            return;
        }
        var ahead = MathF.Abs(SignedAngle(forward, Steer(pos, Flat(Target.Transform.Position)) - pos)) < 20f;
        var atArmour = Armoured(Target, creature) && PathLength(pos) < RageAtArmour * MathF.Max(1f, scale);
        if (rageLeft && gm.RageBtn is { CanInteract: true } && (keep ? atArmour : PathLength(pos) > RageForDistance || atArmour) && ahead)
        {
            input.TapKey(RageKey);
            RageRuns++;
            _sinceAbility = 0f;
        }
    }

    /// <summary>
    /// How many small things the level still wants stand where the breath would reach them: ahead, or
    /// (with <paramref name="sweep"/>) anywhere round the creature, since it can turn on the spot while
    /// it breathes. <paramref name="nearest"/> is the one closest to the flame's line.
    /// </summary>
    private int InFire(Vector3 pos, Vector3 forward, float scale, bool sweep) => InFire(pos, forward, scale, sweep, out _);

    /// <summary>
    /// A tank or helicopter with more hit points left than <see cref="ArmouredBites"/> of the
    /// creature's bites: the later levels' armoured ones.
    /// </summary>
    private static bool Armoured(SceneObject? o, SceneObject creature)
    {
        if (o is null || o.Tag is not ("Tank" or "Helicopter") || o.Get<health>() is not { IsGone: false } hp) return false;
        var xp = creature.Get<xpAnimal>();
        var bite = xp is null ? 10 : xp._damage + xp.level - 1;
        return hp._currenthealth > ArmouredBites * Math.Max(1, bite);
    }

    /// <summary>Whether an armoured tank or helicopter is among what the level still wants.</summary>
    private bool ArmourWanted(SceneObject creature)
    {
        var any = false;
        foreach (var tag in _wanted)
        {
            if (tag is not ("Tank" or "Helicopter")) continue;
            Simulation.FindAllWithTag(tag, _scratch);
            foreach (var o in _scratch)
                if (Armoured(o, creature)) { any = true; break; }
            _scratch.Clear();
            if (any) break;
        }
        return any;
    }

    /// <summary>The top of the breath's fire: about the creature's bite.</summary>
    private static float FireTop(SceneObject creature) => BiteTop(creature);

    private int InFire(Vector3 pos, Vector3 forward, float scale, bool sweep, out Vector3 nearest)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var count = 0;
        nearest = default;
        var bestAngle = float.MaxValue;
        foreach (var tag in _wanted)
        {
            // Buildings and boats are bitten down; a tank or helicopter is worth the breath when it is
            // armoured, and counts then as two streets of small things.
            if (tag is "Buildings" or "Boat") continue;
            var heavy = tag is "Tank" or "Helicopter";
            Simulation.FindAllWithTag(tag, _scratch);
            foreach (var o in _scratch)
            {
                if (o.Get<health>() is not { IsGone: false }) continue;
                if (heavy && (_creature is null || !Armoured(o, _creature) || (tag == "Helicopter" && HeliBottom(o) > FireTop(_creature)))) continue;
                var d = Flat(o.Transform.Position) - pos;
                var distance = d.Length();
                if (distance < 2.5f * scale || distance > FireReach * scale) continue;
                var angle = MathF.Abs(SignedAngle(forward, d));
                if (!sweep && (Vector3.Dot(d, forward) <= 0f || MathF.Abs(Vector3.Dot(d, right)) > 3f * scale)) continue;
                count += heavy ? 2 * BeamFor : 1;
                if (angle < bestAngle) { bestAngle = angle; nearest = d; }
            }
        }
        _scratch.Clear();
        return count;
    }

    /// <summary>While the breath burns, turn the creature toward the nearest thing it has not burnt yet.</summary>
    private void Sweep(ScriptedInput input, SceneObject creature)
    {
        var forward = Flat(creature.Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) { Hold(input, 0); return; }
        forward = Vector3.Normalize(forward);
        var pos = Flat(creature.Transform.Position);
        if (InFire(pos, forward, creature.Transform.LossyScale.X, sweep: true, out var toNearest) == 0) { Hold(input, 0); return; }
        var angle = SignedAngle(forward, toNearest);
        Hold(input, MathF.Abs(angle) < DeadBandDegrees ? 0 : Math.Sign(angle));
    }

    // ------------------------------------------------------------ the panels after a level

    private void ThroughPanels(ScriptedInput input)
    {
        var ui = GameUiManager.Instance;
        if (!ui.Exists()) { _panelTimer = 0f; return; }
        var button =
            ui!.LevelCompletePanel is { ActiveInHierarchy: true } won ? FindButton(won, "Next") :
            ui.ExtraLifePanel is { ActiveInHierarchy: true } chance ? FindButton(chance, "NoThanks") :
            ui.LevelFailedPanel is { ActiveInHierarchy: true } lost ? FindButton(lost, "Restart") :
            MatchButton();
        if (button is null || !button.CanInteract) { _panelTimer = 0f; return; }
        _panelTimer += Time.UnscaledDeltaTime;
        if (_panelTimer < WaitOnPanels) return;
        _panelTimer = 0f;
        var rect = button.Rect;
        if (rect is null) return;
        input.MovePointer(rect.ScreenCenter);
        input.Press();
        _clicking = button;
        _clickFrames = 1;
    }

    private static Button? FindButton(SceneObject panel, string name) => panel.FindDeep(name)?.Get<Button>();

    /// <summary>At the end of a free-mode match: on through the end box and the final table to the rewards, and no further.</summary>
    private static Button? MatchButton()
    {
        var m = Manager.Instance;
        if (!m.Exists()) return null;
        return m!._YouDiedBox is { ActiveInHierarchy: true } died ? FindButton(died, "Continue") :
            m._timeUpBox is { ActiveInHierarchy: true } up ? FindButton(up, "Continue") :
            m._rewardsPanel is { ActiveInHierarchy: true } ? null :
            m.Btn1 is { ActiveInHierarchy: true } next ? next.Get<Button>() : null;
    }

    /// <summary>A click is a press held for one frame, then let go.</summary>
    private bool FinishClick(ScriptedInput input)
    {
        if (_clicking is null) return false;
        if (--_clickFrames >= 0) return true;
        input.Release();
        _clicking = null;
        return true;
    }

    // ------------------------------------------------------------ the creature as the bot sees it

    private static float TurnRadius(SceneObject creature, xpAnimal xp)
    {
        var rate = creature.Get<RotateManager>()?.RotateSpeed ?? 2f;
        var step = creature.Simulation.Time.FixedDeltaTime;
        var radiansPerSecond = rate * MathUtil.Deg2Rad / Math.Max(step, 1e-4f);
        var speed = PlayerController.DriveSpeed(xp, creature.Get<PlayerController>()?.RunAttacking ?? false);
        return speed / Math.Max(radiansPerSecond, 1e-3f);
    }

    private static bool InsideTurn(float radius, Vector3 pos, Vector3 forward, Vector3 aim, int turn)
    {
        if (turn == 0) return false;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var centre = pos + right * (turn * radius);
        return Vector3.Distance(centre, aim) < radius * 0.95f;
    }

    private static float CreatureGirth(SceneObject creature)
    {
        foreach (var c in creature.Components)
            if (c is CapsuleCollider { IsTrigger: false } capsule) return capsule.Radius;
        return 1.5f;
    }

    /// <summary>The top of the creature's bite: what flies higher cannot be bitten.</summary>
    private static float BiteTop(SceneObject creature)
    {
        var bite = creature.Get<PlayerController>()?._hitBox;
        var box = bite?.Get<BoxCollider>();
        if (bite is null || box is null) return float.MaxValue;
        return bite.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y / 2f, 0f)).Y;
    }

    private static float HeliBottom(SceneObject heli)
    {
        var box = heli.Get<BoxCollider>();
        if (box is null) return heli.Transform.Position.Y;
        return heli.Transform.TransformPoint(box.Center).Y - box.Size.Y / 2f * heli.Transform.LossyScale.Y;
    }

    // ------------------------------------------------------------ keys

    private void Hold(ScriptedInput input, int turn)
    {
        if (turn < 0) input.HoldKey(TurnLeftKey); else input.ReleaseKey(TurnLeftKey);
        if (turn > 0) input.HoldKey(TurnRightKey); else input.ReleaseKey(TurnRightKey);
    }

    private void LetGo()
    {
        if (Controls is null) return;
        Controls.ReleaseKey(TurnLeftKey);
        Controls.ReleaseKey(TurnRightKey);
        if (_clicking is not null) Controls.Release();
        _clicking = null;
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about the vertical; positive is to the right.</summary>
    private static float SignedAngle(Vector3 from, Vector3 to) =>
        MathF.Atan2(to.X * from.Z - to.Z * from.X, to.X * from.X + to.Z * from.Z) * MathUtil.Rad2Deg;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
