using System.Collections.Immutable;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The one table of a level's objectives, in the checker's order (cars, buildings, people, bikes,
/// helicopters, growth level, tanks, boats), and the one tally through which every wreck of a
/// <see cref="TargetKind"/> is counted. The checker, the interface and its builders, the minimap
/// and the developer keys all read this table, so a new kind is one more row here.
/// </summary>
public static class Objectives
{
    public static readonly ImmutableArray<Objective> All = ImmutableArray.Create(
        new Objective
        {
            Name = "Cars", Kind = TargetKind.Cars, Tag = "Cars", Title = "WRECK CARS", Icon = "car",
            MapColour = Rgba.FromBytes(255, 200, 60), DeveloperKey = Key.F1, CardOrder = 0,
            Counter = () => ref GameManager.CarsDestroyed,
            Target = c => ref c._carsToDestroy, Met = c => ref c.CarsDestroyed,
            ListRow = u => ref u.CarsTask, CountLabel = u => ref u.DestroyedCars, TargetLabel = u => ref u.CarsToDestroy,
            CardTargetLabel = u => ref u.CarsToDestroy2, PopUp = u => ref u.CarsTextAnimator, Card = u => ref u.CarStartObj,
        },
        new Objective
        {
            Name = "Buildings", Kind = TargetKind.Buildings, Tag = "Buildings", Title = "TOPPLE BUILDINGS", Icon = "building",
            MapColour = Rgba.FromBytes(150, 170, 210), DeveloperKey = Key.F2, CardOrder = 1,
            Counter = () => ref GameManager.BuildingsDestroyed,
            Target = c => ref c._buildingsToDestroy, Met = c => ref c.BuildingsDestroyed,
            ListRow = u => ref u.BuildingsTask, CountLabel = u => ref u.DestroyedBuildings, TargetLabel = u => ref u.BuildingsToDestroy,
            CardTargetLabel = u => ref u.BuildingsToDestroy2, PopUp = u => ref u.BuildingsTextAnimator, Card = u => ref u.BuilStartObj,
        },
        new Objective
        {
            Name = "People", Kind = TargetKind.People, Tag = "Pickups", Title = "EAT PEOPLE", Icon = "person",
            MapColour = Rgba.FromBytes(255, 255, 255), DeveloperKey = Key.F3, CardOrder = 4,
            Counter = () => ref GameManager.PeopleKilled,
            Target = c => ref c._pepoleToEat, Met = c => ref c.PeopleKilled,
            ListRow = u => ref u.PeopleTask, CountLabel = u => ref u.KilledPeople, TargetLabel = u => ref u.PeopleToKill,
            CardTargetLabel = u => ref u.PeopleToKill2, PopUp = u => ref u.PeopleTextAnimator, Card = u => ref u.PeopleStrtObj,
        },
        new Objective
        {
            Name = "Bikes", Kind = TargetKind.Bikes, Tag = "Bikes", Title = "SMASH BIKES", Icon = "bike",
            MapColour = Rgba.FromBytes(255, 140, 40), DeveloperKey = Key.F4, CardOrder = 2,
            Counter = () => ref GameManager.BikesDestroyed,
            Target = c => ref c._BikesToDestroy, Met = c => ref c.BikesDestroyed,
            ListRow = u => ref u.BikesTask, CountLabel = u => ref u.DestroyedBikes, TargetLabel = u => ref u.BikesToDestroy,
            CardTargetLabel = u => ref u.BikesToDestroy2, PopUp = u => ref u.BikesTextAnimator, Card = u => ref u.BikeStrtObj,
        },
        new Objective
        {
            Name = "Helis", Kind = TargetKind.Helis, Tag = "Helicopter", Title = "DOWN HELICOPTERS", Icon = "heli",
            MapColour = Rgba.FromBytes(90, 220, 255), DeveloperKey = Key.F5, CardOrder = 3,
            Counter = () => ref GameManager.HeliDestroyed,
            Target = c => ref c._heliToDestroy, Met = c => ref c.HeliDestroyed,
            ListRow = u => ref u.HeliTasks, CountLabel = u => ref u.DestroyedHelis, TargetLabel = u => ref u.HelisToDestroy,
            CardTargetLabel = u => ref u.HelisToDestroy2, PopUp = u => ref u.HelisTextAnimator, Card = u => ref u.HeliStrtObj,
        },
        new Objective
        {
            // Reached by growing, not by wrecking: its label pops on the creature's level-up instead.
            Name = "Level", Title = "GROW TO LEVEL", Icon = "growth", CardOrder = 5,
            Counter = () => ref xpAnimal.CurrentLevel,
            Target = c => ref c._levelToAchive, Met = c => ref c.LevelAchived,
            ListRow = u => ref u.LevelAchiveTask, CountLabel = u => ref u.CurrentLevel, TargetLabel = u => ref u.levelToAchive,
            CardTargetLabel = u => ref u.levelToAchive2, PopUp = u => ref u.LevelTextAnimator, Card = u => ref u.LevelStrtObj,
        },
        new Objective
        {
            Name = "Tanks", Kind = TargetKind.Tanks, Tag = "Tank", Title = "CRUSH TANKS", Icon = "tank",
            MapColour = Rgba.FromBytes(230, 70, 60), DeveloperKey = Key.F6, CardOrder = 6,
            Counter = () => ref GameManager.TanksDestroyed,
            Target = c => ref c._tanksToDestroy, Met = c => ref c.TankDestroyed,
            ListRow = u => ref u.TanksTask, CountLabel = u => ref u.DestroyedTanks, TargetLabel = u => ref u.TanksToDestroy,
            CardTargetLabel = u => ref u.TanksToDestroy2, PopUp = u => ref u.TanksTextAnim, Card = u => ref u.TankStrtObj,
        },
        new Objective
        {
            Name = "Boats", Kind = TargetKind.Boats, Tag = "Boat", Title = "SINK BOATS", Icon = "boat",
            MapColour = Rgba.FromBytes(80, 140, 255), DeveloperKey = Key.F7, CardOrder = 7,
            Counter = () => ref GameManager.BoatsDestroyed,
            Target = c => ref c._boatsToDestroy, Met = c => ref c.BoatDestroyed,
            ListRow = u => ref u.BoatTask, CountLabel = u => ref u.DestroyedBoats, TargetLabel = u => ref u.BoatsToDestroy,
            CardTargetLabel = u => ref u.BoatsToDestroy2, PopUp = u => ref u.BoatTxtAnim, Card = u => ref u.BoatStartObj,
        });

    /// <summary>The objectives in the order the intro shows their cards.</summary>
    public static readonly ImmutableArray<Objective> IntroCards = All.Sort((a, b) => a.CardOrder.CompareTo(b.CardOrder));

    private static readonly ImmutableArray<Objective> ByKind = [.. BuildByKind()];

    private static Objective[] BuildByKind()
    {
        var kinds = Enum.GetValues<TargetKind>();
        var rows = new Objective[kinds.Length];
        foreach (var o in All)
            if (o.Kind is { } k) rows[(int)k] = o;
        foreach (var k in kinds)
            if (rows[(int)k] is null) throw new InvalidOperationException($"The objective table has no row for {k}.");
        return rows;
    }

    /// <summary>The row of a kind of wreck.</summary>
    public static Objective Of(TargetKind kind) => ByKind[(int)kind];

    /// <summary>The row whose objects carry <paramref name="tag"/>, or null.</summary>
    public static Objective? WithTag(string? tag)
    {
        if (tag is null) return null;
        foreach (var o in All)
            if (o.Tag == tag) return o;
        return null;
    }

    /// <summary>
    /// Counts one wreck of <paramref name="kind"/>: into the player's lifetime total in either mode,
    /// and toward the level (level mode only): raises its counter, pops its label when the level
    /// asks for that kind, and re-evaluates the objectives (also when the level does not ask for it).
    /// </summary>
    public static void Count(Simulation sim, TargetKind kind)
    {
        RunTally.CountWreck(sim, kind);
        if (sim.Settings.GetInt(SavedKeys.ModeToPlay) != SavedKeys.LevelMode) return;
        var o = Of(kind);
        o.Counter()++;
        var checker = LevelObjChecker.Instance.Exists() ? LevelObjChecker.Instance : null;
        var ui = GameUiManager.Instance.Exists() ? GameUiManager.Instance : null;
        if (checker is not null && ui is not null && o.Target(checker) > 0) o.PopUp(ui)?.SetTrigger("PopUp");
        checker?.UpdateObjectives();
    }

    /// <summary>The run's wreck counters back to 0 (the growth level is the creature's own).</summary>
    public static void ResetCounters()
    {
        foreach (var o in All)
            if (o.Kind is not null) o.Counter() = 0;
    }
}
