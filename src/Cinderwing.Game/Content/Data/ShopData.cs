using System.Collections.Immutable;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game.Content.Data;

/// <summary>The menu's shop data: the wheel's prizes and free-spin wait, the skins and their prices, the avatars.</summary>
public static class ShopData
{
    /// <summary>The wait between free spins of the wheel: one a day.</summary>
    public static readonly TimeSpan FreeSpinInterval = TimeSpan.FromHours(24);

    /// <summary>The wheel's prizes in wheel order (clockwise from the top), with their weights.</summary>
    /// <summary>
    /// The wheel's prizes in wheel order (clockwise from the top), with their weights. Small coin
    /// prizes come up most; a charge and the 500 coins are rare. A spin returns less than the paid
    /// spin's price on average (about 86 coins, crystals and charges at the shop's prices), so that
    /// the paid spin is a gamble, not a way to make coins.
    /// </summary>
    public static List<RG_Reward> WheelPrizes() => new()
    {
        new() { _name = "COINS", value = 30, _sp = UiIcons.Coins, prefsValue = SavedKeys.Coins, priority = 320 },
        new() { _name = "CRYSTALS", value = 5, _sp = UiIcons.Crystals, prefsValue = SavedKeys.Crystals, priority = 150 },
        new() { _name = "COINS", value = 60, _sp = UiIcons.Coins, prefsValue = SavedKeys.Coins, priority = 220 },
        new() { _name = "RAGE", value = 1, _sp = UiIcons.Rage, prefsValue = SavedKeys.RageAbility, priority = 15 },
        new() { _name = "COINS", value = 120, _sp = UiIcons.Coins, prefsValue = SavedKeys.Coins, priority = 100 },
        new() { _name = "BEAM", value = 1, _sp = UiIcons.Beam, prefsValue = SavedKeys.BeamAbility, priority = 15 },
        new() { _name = "CRYSTALS", value = 15, _sp = UiIcons.Crystals, prefsValue = SavedKeys.Crystals, priority = 60 },
        new() { _name = "COINS", value = 500, _sp = UiIcons.Coins, prefsValue = SavedKeys.Coins, priority = 15 },
    };

    /// <summary>
    /// What a crystal is worth in coins: the exchange's dearest rate (its smallest lot), the price of
    /// the next crystal a player buys.
    /// </summary>
    public static double CoinsPerCrystal => PowerupManager.Exchanges.Max(e => e.Key / (double)e.Value);

    /// <summary>What a Rage or Beam charge is worth in coins: the shop's smallest pack, paid in crystals at <see cref="CoinsPerCrystal"/>.</summary>
    public static double CoinsPerCharge => PowerupManager.AbilityPacks.Max(p => p.Key / (double)p.Value) * CoinsPerCrystal;

    /// <summary>A prize's worth in coins: coins as they are, crystals and charges at the shop's prices.</summary>
    public static double CoinValue(RG_Reward prize) => prize.prefsValue switch
    {
        SavedKeys.Coins => prize.value,
        SavedKeys.Crystals => prize.value * CoinsPerCrystal,
        SavedKeys.RageAbility or SavedKeys.BeamAbility => prize.value * CoinsPerCharge,
        _ => 0,
    };

    /// <summary>What a spin of the wheel returns on average, in coins (<see cref="CoinValue"/>), by the prizes' weights.</summary>
    public static double PaidSpinExpectedReturn()
    {
        var prizes = WheelPrizes();
        double weights = prizes.Sum(p => p.priority);
        return weights <= 0 ? 0 : prizes.Sum(p => p.priority * CoinValue(p)) / weights;
    }

    /// <summary>The wheel's segment colours, one per prize in turn.</summary>
    public static readonly ImmutableArray<Rgba> WheelColours =
    [
        Rgba.FromBytes(255, 140, 40), Rgba.FromBytes(150, 80, 230), Rgba.FromBytes(40, 190, 180), Rgba.FromBytes(225, 60, 60),
        Rgba.FromBytes(255, 200, 50), Rgba.FromBytes(60, 130, 240), Rgba.FromBytes(70, 200, 90), Rgba.FromBytes(240, 90, 170),
    ];

    /// <summary>A skin: its name, the colour of the creature's hide and its price in pickup coins.</summary>
    public sealed record Skin(string Name, Rgba Hide, int Price);

    /// <summary>The skins; the first four are free.</summary>
    public static readonly ImmutableArray<Skin> Skins =
    [
        new("EMBER", Rgba.FromBytes(196, 58, 36), 0),
        new("MOSS", Rgba.FromBytes(72, 132, 60), 0),
        new("ASH", Rgba.FromBytes(96, 96, 104), 0),
        new("SAND", Rgba.FromBytes(204, 168, 100), 0),
        new("FROST", Rgba.FromBytes(150, 210, 240), 150),
        new("VIOLET", Rgba.FromBytes(130, 70, 190), 250),
        new("GOLD", Rgba.FromBytes(240, 190, 40), 400),
        new("NIGHT", Rgba.FromBytes(30, 30, 44), 600),
    ];

    /// <summary>
    /// The skin's name goes into the material's name, so EMBER gives "Skin EMBER hide"; two skins
    /// sharing a name would give materials that can't be told apart by name.
    /// </summary>
    public static Material SkinMaterial(Skin s) => Material.Solid(s.Hide, "Skin " + s.Name + " hide");

    /// <summary>The creature the skins are made for (its roster index): skin 0 is its own hide.</summary>
    public const int SkinnedCreature = 0;

    /// <summary>
    /// Lets <paramref name="figure"/>, a figure of the skinned creature, wear the chosen skin. Each
    /// figure gets materials of its own, so that one figure's night look never lights another.
    /// </summary>
    public static SkinWearer DressForSkins(SceneObject figure)
    {
        var w = figure.Get<SkinWearer>() ?? figure.Add<SkinWearer>();
        w._skins = Skins.Select(SkinMaterial).ToArray();
        return w;
    }

    /// <summary>The profile pictures: creature heads of different colours and horns.</summary>
    public static readonly ImmutableArray<Sprite> Avatars = [.. MakeAvatars()];

    /// <summary>
    /// Runs once, from the initialiser of Avatars, and uses only its own locals, so the order of
    /// the static fields doesn't matter to it. A row's place in the table becomes the avatar's
    /// index and name, so reordering rows changes which picture an index shows.
    /// </summary>
    private static Sprite[] MakeAvatars()
    {
        (Rgba face, Rgba horn, int horns)[] looks =
        {
            (Rgba.FromBytes(220, 70, 40), Rgba.FromBytes(250, 220, 160), 2),
            (Rgba.FromBytes(70, 160, 80), Rgba.FromBytes(230, 230, 200), 1),
            (Rgba.FromBytes(70, 120, 230), Rgba.FromBytes(200, 230, 255), 2),
            (Rgba.FromBytes(160, 80, 220), Rgba.FromBytes(255, 200, 80), 3),
            (Rgba.FromBytes(240, 190, 40), Rgba.FromBytes(120, 70, 30), 2),
            (Rgba.FromBytes(60, 60, 72), Rgba.FromBytes(255, 120, 60), 3),
            (Rgba.FromBytes(40, 190, 180), Rgba.FromBytes(250, 250, 250), 1),
            (Rgba.FromBytes(240, 100, 170), Rgba.FromBytes(255, 240, 200), 2),
        };
        var result = new Sprite[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var (face, horn, horns) = looks[i];
            // Shapes are layered from back to front in a unit square with y pointing up. The dark
            // disc fills the square's width, so it has to come first or it would cover the head.
            var shapes = new List<SpriteShape>
            {
                SpriteShape.Circle(new(0.5f, 0.5f), 0.5f, Rgba.FromBytes(24, 26, 44)),
            };
            // The horn count picks shapes through two tests: 1 gives the middle horn, 2 the side
            // pair, 3 passes both and gives all three. Any other number would also give three.
            if (horns != 1)
            {
                shapes.Add(SpriteShape.Polygon(horn, new(0.24f, 0.66f), new(0.12f, 0.94f), new(0.36f, 0.72f)));
                // Mirrors the left horn about x = 0.5 (0.24 becomes 0.76, 0.12 becomes 0.88), with
                // the corners listed in reverse so both triangles wind the same way.
                shapes.Add(SpriteShape.Polygon(horn, new(0.64f, 0.72f), new(0.88f, 0.94f), new(0.76f, 0.66f)));
            }
            if (horns != 2) shapes.Add(SpriteShape.Polygon(horn, new(0.44f, 0.76f), new(0.5f, 0.98f), new(0.56f, 0.76f)));
            // Added after the horns so it overlaps their roots; its top, 0.46 + 0.3 = 0.76, just
            // meets the middle horn's base.
            shapes.Add(SpriteShape.Circle(new(0.5f, 0.46f), 0.3f, face));
            shapes.Add(SpriteShape.RoundedBox(0.3f, 0.16f, 0.4f, 0.2f, 0.08f, face));
            shapes.Add(SpriteShape.Circle(new(0.4f, 0.52f), 0.06f, Rgba.FromBytes(255, 230, 80)));
            shapes.Add(SpriteShape.Circle(new(0.6f, 0.52f), 0.06f, Rgba.FromBytes(255, 230, 80)));
            // The pupils share the eyes' centres and are smaller, so they must follow them to be
            // seen.
            shapes.Add(SpriteShape.Circle(new(0.4f, 0.52f), 0.025f, Rgba.FromBytes(20, 10, 10)));
            shapes.Add(SpriteShape.Circle(new(0.6f, 0.52f), 0.025f, Rgba.FromBytes(20, 10, 10)));
            shapes.Add(SpriteShape.Line(new(0.4f, 0.26f), new(0.6f, 0.26f), 0.03f, Rgba.FromBytes(60, 20, 20)));
            result[i] = new Sprite("avatar" + i, shapes.ToArray());
        }
        return result;
    }
}
