using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Content;

/// <summary>
/// Builds the city of the game scene from a seed: ground, streets, pavements, the river, parks and
/// plaza, the shared buildings, parked cars and bikes, boats and street furniture; and, under each
/// level's root, the props that level's targets need, with room to spare.
/// </summary>
public static class CityBuilder
{
    public const int SharedCars = 30;
    public const int SharedBikes = 12;
    public const int SharedBoats = 4;
    public const int PedestrianSpawnCount = 24;
    public const int StreetLamps = 48;
    public const int Hydrants = 20;

    /// <summary>The shared city. Its layout is kept in the simulation's services for the level props.</summary>
    public static SceneObject Build(Simulation sim, SceneObject parent, int seed)
    {
        var layout = new CityLayout(seed);
        sim.Services.Set(layout);
        var rng = new Random(seed * 7919 + 13);

        var city = sim.CreateObject("City", parent);
        BuildGround(sim, city, layout);

        var buildings = sim.CreateObject("Buildings", city);
        int variant = 0;
        foreach (var lot in layout.SharedLots)
        {
            variant++;
            if (CityLayout.IsDowntown(lot.Position))
            {
                var h = 16f + rng.Next(0, 8) * 4f;
                CityProps.Tower(sim, buildings, lot.Position, lot.Yaw, variant, 12f, 12f, h);
            }
            else
            {
                CityProps.House(sim, buildings, lot.Position, lot.Yaw, variant, 11f, 10f);
            }
        }

        var vehicles = sim.CreateObject("ParkedVehicles", city);
        for (int i = 0; i < SharedCars; i++)
        {
            var s = layout.Parking[i];
            CityProps.Car(sim, vehicles, s.Position, s.Yaw, rng.Next(100));
        }
        for (int i = 0; i < SharedBikes; i++)
        {
            var s = layout.Parking[SharedCars + i];
            CityProps.Bike(sim, vehicles, s.Position, s.Yaw, rng.Next(100));
        }
        var harbour = sim.CreateObject("Harbour", city);
        for (int i = 0; i < SharedBoats && i < layout.RiverSpots.Count; i++)
        {
            var s = layout.RiverSpots[i];
            CityProps.Boat(sim, harbour, s.Position, s.Yaw, i);
        }

        var furniture = sim.CreateObject("StreetFurniture", city);
        for (int i = 0; i < layout.ParkSpots.Count; i++)
        {
            var s = layout.ParkSpots[i];
            switch (i % 4)
            {
                case 0: CityProps.Bench(sim, furniture, s.Position, s.Yaw); break;
                case 3: CityProps.Lamp(sim, furniture, s.Position, s.Yaw); break;
                default: CityProps.Tree(sim, furniture, s.Position, s.Yaw, i); break;
            }
        }
        // Lamps and hydrants stand at the kerb side of the pavement, clear of the walkers.
        for (int i = 0; i < StreetLamps + Hydrants && i < layout.Pavements.Count; i++)
        {
            var s = layout.Pavements[layout.Pavements.Count - 1 - i];
            var toKerb = KerbOffset(s.Position);
            if (i < StreetLamps) CityProps.Lamp(sim, furniture, s.Position + toKerb, YawToward(-toKerb));
            else CityProps.FireHydrant(sim, furniture, s.Position + toKerb);
        }

        var spawns = sim.CreateObject("PedestrianSpawns", city);
        for (int i = 0; i < PedestrianSpawnCount && i < layout.Pavements.Count; i++)
        {
            var s = layout.Pavements[i];
            var p = sim.CreateObject($"PedestrianSpawn{i}", spawns);
            p.Transform.SetPositionAndRotation(s.Position, MathUtil.FromEulerDegrees(0, s.Yaw, 0));
        }
        return city;
    }

    /// <summary>The spawn points for pedestrians that <see cref="Build"/> placed on the pavements.</summary>
    public static List<Transform> PedestrianSpawns(SceneObject city)
    {
        var list = new List<Transform>();
        var holder = city.FindChild("PedestrianSpawns");
        if (holder is null) return list;
        foreach (var t in holder.Transform.Children) list.Add(t);
        return list;
    }

    /// <summary>How many props of a kind a level places for a target of <paramref name="target"/>: half as many again, at least two spare.</summary>
    public static int PropsFor(int target) => target <= 0 ? 0 : target + Math.Max(2, (target + 1) / 2);

    /// <summary>Places, under <paramref name="levelRoot"/>, more props of each kind than the level's targets ask.</summary>
    public static void BuildLevelProps(Simulation sim, SceneObject levelRoot, int levelNumber, LevelRow row)
    {
        var layout = CityLayout.Of(sim);
        if (layout is null)
        {
            sim.Log.Warn("Level props: no city was built in this scene; using the default city plan.");
            layout = new CityLayout(7);
            sim.Services.Set(layout);
        }
        var rng = new Random(layout.Seed * 31 + levelNumber);
        var props = sim.CreateObject("Props", levelRoot);

        var free = layout.Parking.Count - SharedCars - SharedBikes;
        int cars = PropsFor(row.Cars), bikes = PropsFor(row.Bikes);
        var offset = free > cars + bikes ? (levelNumber * 11) % (free - cars - bikes) : 0;
        int next = SharedCars + SharedBikes + offset;
        for (int i = 0; i < cars && next < layout.Parking.Count; i++, next++)
        {
            var s = layout.Parking[next];
            CityProps.Car(sim, props, s.Position, s.Yaw, rng.Next(100));
        }
        for (int i = 0; i < bikes && next < layout.Parking.Count; i++, next++)
        {
            var s = layout.Parking[next];
            CityProps.Bike(sim, props, s.Position, s.Yaw, rng.Next(100));
        }

        var lots = layout.LevelLots;
        for (int i = 0; i < PropsFor(row.Buildings) && i < lots.Count; i++)
        {
            var s = lots[(i + levelNumber) % lots.Count];
            if (CityLayout.IsDowntown(s.Position))
                CityProps.Tower(sim, props, s.Position, s.Yaw, i + levelNumber, 12f, 12f, 16f + rng.Next(0, 6) * 4f);
            else
                CityProps.House(sim, props, s.Position, s.Yaw, i + levelNumber, 11f, 10f);
        }

        // People wait on the pavements, clear of the spawn points the walkers use.
        var pav = layout.Pavements;
        for (int i = 0; i < PropsFor(row.People); i++)
        {
            var s = pav[PedestrianSpawnCount + (i + levelNumber * 3) % (pav.Count - PedestrianSpawnCount - StreetLamps - Hydrants)];
            var jitter = new Vector3((float)rng.NextDouble() * 1.6f - 0.8f, 0, (float)rng.NextDouble() * 1.6f - 0.8f);
            CityProps.Person(sim, props, s.Position + jitter, s.Yaw, rng.Next(5), isStatic: true);
        }

        for (int i = 0; i < PropsFor(row.Boats); i++)
        {
            var spots = layout.RiverSpots;
            var s = spots[SharedBoats + i % (spots.Count - SharedBoats)];
            CityProps.Boat(sim, props, s.Position, s.Yaw, i + levelNumber);
        }

        for (int i = 0; i < PropsFor(row.Tanks); i++)
        {
            var s = layout.Crossings[(i + levelNumber) % layout.Crossings.Count];
            CityProps.Tank(sim, props, s.Position, s.Yaw, LevelTable.Armour(levelNumber));
        }

        for (int i = 0; i < PropsFor(row.Helis); i++)
        {
            var sky = layout.SkySpots;
            var s = sky[i % sky.Count];
            // Start to the right of the open block's middle by the circle's radius, heading along +Z and
            // turning left: the circle runs round the block's middle, over the open block and its
            // streets. Layered in height when spots repeat.
            var lift = (i / sky.Count) * 3f;
            var start = s.Position + new Vector3(HeliStartOffset, lift, 0);
            CityProps.Helicopter(sim, props, start, 0f, LevelTable.Armour(levelNumber));
        }
    }

    /// <summary>
    /// Radius of a helicopter's circle: speed 7 while turning 0.9 degrees per sixtieth of a second
    /// (the turn is scaled by frame time, so the circle is the same at any frame rate).
    /// </summary>
    public const float HeliCircleRadius = 7.4f;

    /// <summary>How far right of its block's middle a helicopter starts its circle: one radius, so it circles the middle.</summary>
    public const float HeliStartOffset = HeliCircleRadius;

    private static Vector3 KerbOffset(Vector3 pavement)
    {
        // The nearest street line is within a pavement's width: step 1.2 units toward it.
        var kx = NearestLine(pavement.X) - pavement.X;
        var kz = NearestLine(pavement.Z) - pavement.Z;
        return MathF.Abs(kx) < MathF.Abs(kz) ? new Vector3(MathF.Sign(kx) * 1.2f, 0, 0) : new Vector3(0, 0, MathF.Sign(kz) * 1.2f);
    }

    private static float NearestLine(float v)
    {
        var k = MathF.Round((v + CityLayout.HalfExtent) / CityLayout.Pitch);
        return CityLayout.StreetLine((int)k);
    }

    private static float YawToward(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;

    // ------------------------------------------------------------------ ground

    private static void BuildGround(Simulation sim, SceneObject city, CityLayout layout)
    {
        var size = CityLayout.HalfExtent * 2f;
        var ground = sim.CreateObject("Ground", city);
        var col = ground.Add<BoxCollider>();
        col.Size = new Vector3(size + 200f, 2f, size + 200f);
        col.Center = new Vector3(0, -1f, 0);
        // Everything lies side by side rather than stacked, so each ground pixel is drawn once:
        // grass round the city, street strips between the blocks, one plate per block.
        var margin = 200f;
        var half = size / 2f + CityLayout.StreetWidth / 2f;
        CityLook.Part(ground, "OutskirtsN", CityLook.Cube, CityLook.Grass, new Vector3(0, -0.05f, half + margin / 2), new Vector3(2 * (half + margin), 0.1f, margin), isStatic: true);
        CityLook.Part(ground, "OutskirtsS", CityLook.Cube, CityLook.Grass, new Vector3(0, -0.05f, -half - margin / 2), new Vector3(2 * (half + margin), 0.1f, margin), isStatic: true);
        CityLook.Part(ground, "OutskirtsE", CityLook.Cube, CityLook.Grass, new Vector3(half + margin / 2, -0.05f, 0), new Vector3(margin, 0.1f, 2 * half), isStatic: true);
        CityLook.Part(ground, "OutskirtsW", CityLook.Cube, CityLook.Grass, new Vector3(-half - margin / 2, -0.05f, 0), new Vector3(margin, 0.1f, 2 * half), isStatic: true);
        for (int k = 0; k <= CityLayout.BlocksPerSide; k++)
        {
            var line = CityLayout.StreetLine(k);
            // Streets along Z run the full length; those along X fill only the gaps between them.
            CityLook.Part(ground, "StreetZ", CityLook.Cube, CityLook.Asphalt, new Vector3(line, -0.05f, 0), new Vector3(CityLayout.StreetWidth, 0.1f, 2 * half), isStatic: true);
            for (int seg = 0; seg < CityLayout.BlocksPerSide; seg++)
            {
                var mid = CityLayout.StreetLine(seg) + CityLayout.Pitch / 2f;
                CityLook.Part(ground, "StreetX", CityLook.Cube, CityLook.Asphalt, new Vector3(mid, -0.05f, line), new Vector3(CityLayout.BlockSize, 0.1f, CityLayout.StreetWidth), isStatic: true);
            }
        }

        // A hedge all round the city keeps the creatures in it.
        var edge = half + 1f;
        for (int side = 0; side < 4; side++)
        {
            var alongX = side < 2;
            var sign = side % 2 == 0 ? 1f : -1f;
            var wall = sim.CreateObject("CityEdge", city);
            wall.Transform.Position = alongX ? new Vector3(0, 0, sign * edge) : new Vector3(sign * edge, 0, 0);
            var wc = wall.Add<BoxCollider>();
            wc.Size = alongX ? new Vector3(2 * edge + 2f, 12f, 2f) : new Vector3(2f, 12f, 2 * edge + 2f);
            wc.Center = new Vector3(0, 6f, 0);
            CityLook.Part(wall, "Hedge", CityLook.Cube, CityLook.Leaves, new Vector3(0, 1.2f, 0),
                alongX ? new Vector3(2 * edge + 2f, 2.4f, 2f) : new Vector3(2f, 2.4f, 2 * edge + 2f), isStatic: true);
        }

        // Lane markings down the middle of the inner streets.
        for (int k = 1; k < CityLayout.BlocksPerSide; k++)
        {
            var line = CityLayout.StreetLine(k);
            CityLook.Part(ground, "LaneZ", CityLook.Cube, CityLook.Lane, new Vector3(line, 0.01f, 0), new Vector3(0.3f, 0.02f, size), isStatic: true);
            CityLook.Part(ground, "LaneX", CityLook.Cube, CityLook.Lane, new Vector3(0, 0.01f, line), new Vector3(size, 0.02f, 0.3f), isStatic: true);
        }

        var plazaDone = false;
        foreach (var b in layout.Blocks)
        {
            switch (b.Kind)
            {
                case BlockKind.Plaza:
                    if (plazaDone) break;
                    plazaDone = true;
                    // One paved square over the four middle blocks and the streets between them.
                    CityLook.Part(ground, "Plaza", CityLook.Cube, CityLook.Plaza, new Vector3(0, 0.06f, 0),
                        new Vector3(CityLayout.Pitch * 2 - CityLayout.StreetWidth, 0.12f, CityLayout.Pitch * 2 - CityLayout.StreetWidth), isStatic: true);
                    break;
                case BlockKind.River:
                    // Quays along both banks, the water between them.
                    CityLook.Part(ground, "QuayN", CityLook.Cube, CityLook.Quay, b.Centre + new Vector3(0, 0.05f, (CityLayout.BlockSize - 3f) / 2),
                        new Vector3(CityLayout.BlockSize, 0.1f, 3f), isStatic: true);
                    CityLook.Part(ground, "QuayS", CityLook.Cube, CityLook.Quay, b.Centre + new Vector3(0, 0.05f, -(CityLayout.BlockSize - 3f) / 2),
                        new Vector3(CityLayout.BlockSize, 0.1f, 3f), isStatic: true);
                    CityLook.Part(ground, "Water", CityLook.Cube, CityLook.Water, b.Centre + new Vector3(0, 0.02f, 0),
                        new Vector3(CityLayout.BlockSize, 0.06f, CityLayout.BlockSize - 6f), isStatic: true);
                    break;
                case BlockKind.Park:
                    CityLook.Part(ground, "Lawn", CityLook.Cube, CityLook.Grass, b.Centre + new Vector3(0, 0.08f, 0),
                        new Vector3(CityLayout.BlockSize, 0.16f, CityLayout.BlockSize), isStatic: true);
                    break;
                default:
                    CityLook.Part(ground, "Pavement", CityLook.Cube, CityLook.Pavement, b.Centre + new Vector3(0, 0.08f, 0),
                        new Vector3(CityLayout.BlockSize, 0.16f, CityLayout.BlockSize), isStatic: true);
                    break;
            }
        }
    }
}
