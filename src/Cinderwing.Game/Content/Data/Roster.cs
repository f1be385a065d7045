using System.Collections.Immutable;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;

namespace Cinderwing.Game.Content.Data;

/// <summary>The playable creatures as scene data: one template per roster entry.</summary>
public static class Roster
{
    public static IReadOnlyList<CreatureDef> Entries => RosterData.All;

    private static readonly ImmutableArray<Template> Templates = [.. RosterData.All.Select(CreatureFactory.TemplateFor).ToArray()];

    public static int Count => Templates.Length;

    public static Template TemplateAt(int index) => Templates[index];

    /// <summary>
    /// Makes every playable creature under <paramref name="parent"/>, all hidden (the level
    /// controller shows the selected one), the skinned creature dressed in the chosen skin, and returns them in roster order: the game scene's
    /// <c>_Player</c> array. With <paramref name="vcam"/> each creature drives that follow camera.
    /// </summary>
    public static SceneObject[] BuildPlayers(Simulation sim, SceneObject? parent, VirtualCamera? vcam = null)
    {
        var players = new SceneObject[Templates.Length];
        using (sim.BeginBuild())
        {
            for (int i = 0; i < Templates.Length; i++)
            {
                var o = Templates[i].Create(sim, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, parent);
                o.SetActive(false);
                if (vcam is not null) o.Get<PlayerController>()!.vcam = vcam;
                // The player's own creature wears the skin chosen for it in the menu.
                if (i == ShopData.SkinnedCreature) ShopData.DressForSkins(o);
                players[i] = o;
            }
        }
        return players;
    }
}
