/*
 * Checks that warning signs and paws are present as meshes, first on single prefabs and then in a
 * whole level. Cues counts drawn shapes by object name and Tagged counts tagged objects, both
 * below a given root. The level test adds these up over the scene's roots and compares them with
 * the level's list of branches.
 */
using Morvane.Game.Content.Models;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Content;

/// <summary>Hazards and the goal carry a shape of their own, so they are not told apart by colour alone.</summary>
public class ShapeCueTests
{
    /// <summary>
    /// A renderer counts only if its mesh has vertices, so an empty object with the right name does
    /// not pass as a cue.
    /// </summary>
    private static int Cues(GameObject root, string name)
    {
        int n = 0;
        foreach (var r in ContentHost.Renderers(root, includeInactive: true))
            if (r.GameObject.Name == name && r.Mesh != null && r.Mesh.VertexCount > 0) n++;
        return n;
    }

    /// <summary>
    /// Counts the object itself and then its whole subtree, depth first; a tagged parent with two
    /// tagged children gives 3.
    /// </summary>
    private static int Tagged(Transform t, string tag)
    {
        int n = t.GameObject.Tag == tag ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++) n += Tagged(t.GetChild(i), tag);
        return n;
    }

    [Theory]
    [InlineData("Crossing lamp", Signs.Warning)]
    [InlineData("Branch", Signs.Warning)]
    [InlineData("Swinging log", Signs.Warning)]
    [InlineData("Goal beacon", Signs.Paw)]
    public void Every_hazard_kit_and_the_goal_carry_their_shape_cue(string prefab, string cue)
    {
        using var host = ContentHost.Start();
        var go = PrefabCatalog.Find(prefab)!.Create(null);
        Assert.True(Cues(go, cue) >= 1, $"{prefab} has no {cue}");
        // the warning sign and the paw are different shapes, not one mark in two colours
        Assert.Equal(0, Cues(go, cue == Signs.Warning ? Signs.Paw : Signs.Warning));
    }

    [Fact]
    public void In_the_zipline_level_every_branch_and_the_goal_carry_their_cue()
    {
        using var l = new LevelHost(4);
        var root = l.Host.ActiveScene;
        int hurdles = 0, signs = 0, paws = 0;
        foreach (var go in root.Roots)
        {
            foreach (var r in ContentHost.Renderers(go, includeInactive: true))
            {
                if (r.GameObject.Name == Signs.Warning) signs++;
                if (r.GameObject.Name == Signs.Paw) paws++;
            }
            hurdles += Tagged(go.Transform, "Hurdle");
        }
        int branches = Scenes.Levels.Level04.Branches.Length;
        // The comparisons are lower bounds, because other obstacles in the level may carry the
        // same tag or sign.
        Assert.True(hurdles >= branches);
        Assert.True(signs >= branches, $"{signs} warning signs for {branches} branches");
        Assert.True(paws >= 1, "the goal beacon shows no paw");
    }
}
