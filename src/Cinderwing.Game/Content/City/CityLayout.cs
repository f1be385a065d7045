using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.City;

/// <summary>A place and a heading (degrees about the vertical) for a prop.</summary>
public readonly record struct Spot(Vector3 Position, float Yaw);

public enum BlockKind { Buildings, Park, Plaza, River }

/// <summary>One city block between four streets.</summary>
public sealed record Block(int Column, int Row, BlockKind Kind, Vector3 Centre, bool Downtown);

/// <summary>
/// The plan of the city, worked out from a seed: a square grid of blocks between streets, an open
/// plaza in the middle (where the creatures start), a river across one row of blocks, a few parks,
/// and building lots, one in each building block kept free for the level's own buildings. It also
/// lists the places where props stand: kerbside parking, pavements, crossings, the river, the parks
/// and the sky above the open spaces.
/// </summary>
public sealed class CityLayout
{
    public const int BlocksPerSide = 8;
    public const float StreetWidth = 12f;
    public const float PavementWidth = 3f;
    public const float Pitch = 48f;
    public const float BlockSize = Pitch - StreetWidth;
    public const float HalfExtent = BlocksPerSide * Pitch / 2f;
    public const float LotSize = 14f;
    /// <summary>Helicopters circle low above the open blocks (parks, plaza, river): within a grown creature's reach, clear of trees and lamps.</summary>
    public const float HeliAltitude = 7.5f;

    /// <summary>
    /// Where the player's creature may start a level: in the open plaza, facing out along one of
    /// the four avenues that leave it, so the street ahead is open and the city in view.
    /// </summary>
    public static readonly ImmutableArray<Spot> PlayerSpawns =
    [
        new(new Vector3(0f, 0f, 12f), 0f),
        new(new Vector3(12f, 0f, 0f), 90f),
        new(new Vector3(0f, 0f, -12f), 180f),
        new(new Vector3(-12f, 0f, 0f), 270f),
    ];

    public int Seed { get; }
    public IReadOnlyList<Block> Blocks => _blocks;
    public int RiverRow { get; }

    /// <summary>Building lots of the shared city (centre, yaw facing the nearest street).</summary>
    public List<Spot> SharedLots { get; } = new();
    /// <summary>One lot per building block, left empty by the shared city for the level's buildings.</summary>
    public List<Spot> LevelLots { get; } = new();
    public List<Spot> Parking { get; } = new();
    public List<Spot> Pavements { get; } = new();
    public List<Spot> Crossings { get; } = new();
    public List<Spot> RiverSpots { get; } = new();
    public List<Spot> ParkSpots { get; } = new();
    public List<Spot> SkySpots { get; } = new();

    private readonly List<Block> _blocks = new();

    public CityLayout(int seed)
    {
        Seed = seed;
        var rng = new Random(seed);
        // The river runs along X through one of the outer-middle rows, never through the plaza.
        int[] riverRows = { 1, 2, 5, 6 };
        RiverRow = riverRows[rng.Next(riverRows.Length)];
        var parks = new HashSet<(int, int)>();
        while (parks.Count < 4)
        {
            int c = rng.Next(BlocksPerSide), r = rng.Next(BlocksPerSide);
            if (r == RiverRow || IsPlaza(c, r)) continue;
            parks.Add((c, r));
        }

        for (int r = 0; r < BlocksPerSide; r++)
        for (int c = 0; c < BlocksPerSide; c++)
        {
            var centre = BlockCentre(c, r);
            var kind = IsPlaza(c, r) ? BlockKind.Plaza : r == RiverRow ? BlockKind.River : parks.Contains((c, r)) ? BlockKind.Park : BlockKind.Buildings;
            var downtown = Math.Max(Math.Abs(c - 3.5f), Math.Abs(r - 3.5f)) < 2.6f;
            _blocks.Add(new Block(c, r, kind, centre, downtown));
        }

        foreach (var b in _blocks) PlanBlock(b, rng);
        PlanStreets(rng);
    }

    /// <summary>Whether a lot lies in the tall middle of the city.</summary>
    public static bool IsDowntown(Vector3 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < 2.6f * Pitch;

    public static bool IsPlaza(int c, int r) => c is 3 or 4 && r is 3 or 4;

    public static Vector3 BlockCentre(int c, int r) =>
        new(-HalfExtent + Pitch * (c + 0.5f), 0, -HalfExtent + Pitch * (r + 0.5f));

    /// <summary>Street centre lines run along x = -HalfExtent + k·Pitch and z likewise.</summary>
    public static float StreetLine(int k) => -HalfExtent + Pitch * k;

    private void PlanBlock(Block b, Random rng)
    {
        var half = BlockSize / 2f;
        switch (b.Kind)
        {
            case BlockKind.Buildings:
            {
                // Four lots in a 2 x 2 arrangement; one, chosen by the seed, is the level's.
                var levelLot = rng.Next(4);
                for (int i = 0; i < 4; i++)
                {
                    var sx = i % 2 == 0 ? -1f : 1f;
                    var sz = i < 2 ? -1f : 1f;
                    var p = b.Centre + new Vector3(sx * (LotSize / 2 + 1.5f), 0, sz * (LotSize / 2 + 1.5f));
                    // Face the street on the lot's outer side along z.
                    var yaw = sz > 0 ? 0f : 180f;
                    (i == levelLot ? LevelLots : SharedLots).Add(new Spot(p, yaw));
                }
                break;
            }
            case BlockKind.Park:
                var placed = new List<Vector3>();
                for (int tries = 0; placed.Count < 14 && tries < 200; tries++)
                {
                    var p = b.Centre + new Vector3(Range(rng, -half + 3, half - 3), 0, Range(rng, -half + 3, half - 3));
                    // Keep benches, lamps and trees a few paces apart.
                    if (placed.Any(q => Vector3.DistanceSquared(p, q) < 16f)) continue;
                    placed.Add(p);
                    ParkSpots.Add(new Spot(p, rng.Next(4) * 90f));
                }
                SkySpots.Add(new Spot(b.Centre + new Vector3(0, HeliAltitude, 0), rng.Next(360)));
                break;
            case BlockKind.Plaza:
                // The plaza is the 2 x 2 blocks in the middle: one sky spot per quarter, away from the fountain.
                SkySpots.Add(new Spot(b.Centre + new Vector3(0, HeliAltitude, 0), rng.Next(360)));
                break;
            case BlockKind.River:
                for (int i = -1; i <= 1; i += 2)
                    RiverSpots.Add(new Spot(b.Centre + new Vector3(i * 10f, 0, i * 7f), i > 0 ? 90f : 270f));
                SkySpots.Add(new Spot(b.Centre + new Vector3(0, HeliAltitude, 0), rng.Next(360)));
                break;
        }
    }

    private void PlanStreets(Random rng)
    {
        var kerb = StreetWidth / 2f - 1.5f; // cars park along the kerb
        var walk = StreetWidth / 2f + PavementWidth / 2f;
        for (int k = 0; k <= BlocksPerSide; k++)
        {
            var line = StreetLine(k);
            for (int seg = 0; seg < BlocksPerSide; seg++)
            {
                var a = StreetLine(seg) + StreetWidth / 2f;
                // Streets along Z at x = line, and along X at z = line; skip the river row and the plaza.
                for (int slot = 0; slot < 3; slot++)
                {
                    var t = a + 7f + slot * 11f;
                    var side = (slot + k + seg) % 2 == 0 ? 1f : -1f;
                    if (seg != RiverRow && !IsPlazaStreet(k, seg))
                        Parking.Add(new Spot(new Vector3(line + side * kerb, 0, t), side > 0 ? 0f : 180f));
                    if (!IsPlazaStreet(k, seg))
                        Parking.Add(new Spot(new Vector3(t, 0, line + side * kerb), side > 0 ? 90f : 270f));
                }
                for (int slot = 0; slot < 2; slot++)
                {
                    var t = a + 9f + slot * 18f;
                    // The edge streets have a pavement on the city side only: the hedge stands where the other would be.
                    var east = new Spot(new Vector3(line + walk, 0, t), rng.Next(360));
                    var south = new Spot(new Vector3(t, 0, line - walk), rng.Next(360));
                    if (seg != RiverRow && k < BlocksPerSide) Pavements.Add(east);
                    if (k > 0) Pavements.Add(south);
                }
            }
        }
        for (int i = 1; i < BlocksPerSide; i++)
        for (int j = 1; j < BlocksPerSide; j++)
        {
            if (i == 4 && j == 4) continue; // the plaza's centre
            var z = StreetLine(j);
            Crossings.Add(new Spot(new Vector3(StreetLine(i), 0, z), rng.Next(4) * 90f));
        }
        // Shuffle once so that the first N of each list spread over the whole city.
        Shuffle(Parking, rng); Shuffle(Pavements, rng); Shuffle(Crossings, rng);
        Shuffle(RiverSpots, rng); Shuffle(ParkSpots, rng); Shuffle(LevelLots, rng); Shuffle(SkySpots, rng);
    }

    // Streets that cross the middle of the plaza are paved over.
    private static bool IsPlazaStreet(int k, int seg) => k == 4 && seg is 3 or 4;

    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    private static void Shuffle<T>(List<T> list, Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>The layout of a simulation's city, as its last <see cref="CityBuilder.Build"/> made it.</summary>
    public static CityLayout? Of(Simulation sim) => sim.Services.Get<CityLayout>();
}
