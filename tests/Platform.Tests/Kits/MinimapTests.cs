/*
 * Runs Minimap and MinimapIcon inside a headless host and checks where they end up in world space.
 * Each test builds its scene in the callback given to TestHost.Started, keeps references through
 * captured locals, then steps frames and compares positions and directions with Near. The first
 * two tests cover the map camera: following a moving target within the same frame, and changing or
 * losing the target. The last covers the flat icon a MinimapIcon gives its object, down to its
 * removal.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Kits;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Kits;

public class MinimapTests
{
    /// <summary>Drives like a player: forward along its heading, turning, during the update phase.</summary>
    private sealed class Wanderer : Script
    {
        protected internal override void OnUpdate()
        {
            // Turning, walking and climbing together make heading, ground position and height all
            // change between checks, so a map that followed just some of them would fail.
            Transform.Rotate(new Vector3(0, 40 * Time.DeltaTime, 0));
            Transform.Position += Transform.Forward * 6 * Time.DeltaTime + new Vector3(0, 0.5f * Time.DeltaTime, 0);
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stays_above_its_target_looking_down_north_up_or_turning(bool turnWithTarget)
    {
        Minimap map = null!;
        Transform player = null!;
        using var host = TestHost.Started(_ =>
        {
            player = new GameObject("Player").AddComponent<Wanderer>().Transform;
            player.Position = new Vector3(3, 1, -4);
            map = new GameObject("minimap").AddComponent<Minimap>();
            map.Height = 50;
            map.TurnWithTarget = turnWithTarget;
            map.Target = player;
        });
        Assert.True(map.Camera.IsMinimap);
        Assert.True(map.Camera.OrthographicSize > 0);

        // Four runs of 0.7 s turn the player by about 112° in total, so the turning map is checked
        // well away from its starting direction.
        for (int i = 0; i < 4; i++)
        {
            host.Run(0.7f);
            // Same frame as the player's move: the map follows in the late phase, never a frame behind.
            var p = player.Position;
            Near(new Vector3(p.X, p.Y + 50, p.Z), map.Transform.Position);
            Near(-Vector3.UnitY, map.Transform.Forward);
            // The camera looks straight down, so its Up vector is the direction shown at the top
            // of the map: the player's level heading when turning, +z when north stays up.
            var heading = Vector3.Normalize(new Vector3(player.Forward.X, 0, player.Forward.Z));
            Near(turnWithTarget ? heading : Vector3.UnitZ, map.Transform.Up);
        }
    }

    [Fact]
    public void Takes_a_new_target_at_once_and_keeps_its_place_when_the_target_is_gone()
    {
        Minimap map = null!;
        GameObject dog = null!;
        using var host = TestHost.Started(_ =>
        {
            var go = new GameObject("minimap");
            // The camera goes on before the Minimap, with a size of its own, so the test can tell
            // whether the map adopts it or adds a second one.
            go.AddComponent<Camera>().OrthographicSize = 25;
            map = go.AddComponent<Minimap>();
            dog = new GameObject("Dog");
            dog.Transform.Position = new Vector3(100, 0, 200);
        });
        host.Step(5); // no target yet: nothing to follow, nothing thrown
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
        // The camera already there is the one it drives, made a minimap camera, its size kept.
        Assert.Single(map.GameObject.GetComponents<Camera>());
        Assert.True(map.Camera.IsMinimap);
        Assert.Equal(25, map.Camera.OrthographicSize);

        map.Target = dog.Transform;
        // No frame is stepped after the assignment, so setting Target has to move the map by
        // itself. Height is left unset here, which puts the map 60 above the dog.
        Near(new Vector3(100, 60, 200), map.Transform.Position);

        Component.Destroy(dog);
        host.Step(3);
        Near(new Vector3(100, 60, 200), map.Transform.Position);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void An_icon_is_drawn_only_on_the_map_level_and_sized_above_its_object_and_hides_with_it()
    {
        MinimapIcon icon = null!;
        GameObject bike = null!;
        using var host = TestHost.Started(_ =>
        {
            bike = new GameObject("Bike");
            bike.AddComponent<MeshRenderer>();
            // The object is scaled by 2, so an icon that simply inherited that scale would measure
            // 10 instead of the 5 asked for.
            bike.Transform.LocalScale = new Vector3(2, 2, 2);
            icon = bike.AddComponent<MinimapIcon>();
            icon.Shape = MinimapIconShape.Arrow;
            icon.Size = 5;
            icon.Lift = 10;
        });
        var r = icon.Renderer!;
        Assert.True(r.MinimapOnly);
        Assert.True(r.Material!.Unlit);
        Assert.False(bike.GetComponent<MeshRenderer>()!.MinimapOnly);
        // The icon brings a second MeshRenderer with it; a search from the bike must still return
        // the bike's own.
        Assert.Same(bike.GetComponent<MeshRenderer>(), bike.GetComponentInChildren<MeshRenderer>());

        // Leaning and turned: the arrow stays flat, points along the heading and keeps its size.
        bike.Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 30));
        bike.Transform.Position = new Vector3(7, 1, 7);
        host.Step();
        // Lift counts along world up, not the leaning bike's up: 1 + 10 gives y 11 with x and z
        // unchanged. The 90° yaw carries forward from +z to +x, and the 30° lean is dropped.
        Near(new Vector3(7, 11, 7), r.Transform.Position);
        Near(Vector3.UnitY, r.Transform.Up);
        Near(Vector3.UnitX, r.Transform.Forward);
        Near(new Vector3(5, 5, 5), r.Transform.LossyScale);

        icon.Color = new Color(0, 1, 0);
        Assert.Equal(new Color(0, 1, 0), r.Material.Color);

        // None of these switches is followed by a step, so the icon's renderer has to react at
        // once, both to its object being hidden and to the component being disabled.
        bike.SetActive(false);
        Assert.False(r.IsActiveAndEnabled);
        bike.SetActive(true);
        icon.Enabled = false;
        Assert.False(r.IsActiveAndEnabled);
        icon.Enabled = true;
        Assert.True(r.IsActiveAndEnabled);

        // Removing the component takes the icon's separate object with it but must leave the bike;
        // the step gives the destruction a frame to take effect.
        Component.Destroy(icon);
        host.Step();
        Assert.True(r.GameObject.IsDestroyed);
        Assert.False(bike.IsDestroyed);
    }
}
