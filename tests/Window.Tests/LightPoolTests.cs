using System.Numerics;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;
using Morvane.Platform.Rendering;

namespace Morvane.Window.Tests;

/// <summary>Night lamps and fires lay a pool of light on the level's ground where they stand, and none by day.</summary>
public sealed class LightPoolTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "morvane-pool-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private HeadlessHost Level(int level)
    {
        host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register });
        host.Settings.SetInt(level >= 15 ? SettingsKeys.Level1 : SettingsKeys.Level, level);
        host.Settings.SetInt(SettingsKeys.Tutorial, 0);
        mainmenu.Choice = level >= 15 ? 1 : 0;
        host.Start(SceneNames.Gameplay);
        host.Step(5);
        return host;
    }

    private static List<T> All<T>(HeadlessHost h) where T : class
    {
        var found = new List<T>(); var some = new List<T>();
        foreach (var root in h.Engine.Scenes.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(some);
            found.AddRange(some);
        }
        return found;
    }

    /// <summary>The scene's light as the renderer takes it: the first enabled one in an active object.</summary>
    private static Light Sun(HeadlessHost h) => All<Light>(h).First(l => l.Enabled && l.GameObject.ActiveInHierarchy);

    [Theory]
    [InlineData(18)]   // park lamps along the path, the dog's night walk
    [InlineData(24)]   // lamps and a camp fire
    public void At_night_each_lamp_lays_a_pool_on_the_ground_it_stands_on(int level)
    {
        var h = Level(level);
        float dark = LightPools.Darkness(Sun(h));
        Assert.InRange(dark, 0.9f, 1f);

        var lamps = All<PointLight>(h).Where(l => l.Enabled && l.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(lamps);
        int onGround = 0;
        foreach (var lamp in lamps)
        {
            Assert.True(LightPools.Pool(lamp, dark, out var centre, out float radius, out float strength), lamp.GameObject.Name);
            Assert.InRange(radius, 1f, lamp.Range);
            Assert.InRange(strength, 0.1f, 1f);
            Assert.True(centre.Y < lamp.Transform.Position.Y);
            // Beside the post the level's own ground is where the pool lies (within a few centimetres).
            var beside = centre + new Vector3(radius * 0.5f, 20f, 0);
            if (h.Engine.Physics.Raycast(beside, -Vector3.UnitY, 40f, ~0, out var hit) && MathF.Abs(hit.Point.Y - centre.Y) < 0.1f) onGround++;
        }
        // Most stand in the open; one against a wall or on a step may meet other ground beside it.
        Assert.True(onGround * 4 >= lamps.Count * 3, $"{onGround} of {lamps.Count} pools on the ground");
    }

    [Fact]
    public void By_day_a_burning_fire_lays_no_pool()
    {
        var h = Level(13);
        float dark = LightPools.Darkness(Sun(h));
        Assert.Equal(0f, dark);
        var fire = All<PointLight>(h).First(l => l.Enabled && l.GameObject.ActiveInHierarchy);
        Assert.False(LightPools.Pool(fire, dark, out _, out _, out _));
    }

    [Fact]
    public void A_lamp_hung_higher_than_it_reaches_lays_no_pool()
    {
        var h = Level(18);
        var lamp = All<PointLight>(h).First(l => l.Enabled && l.GameObject.ActiveInHierarchy);
        lamp.Range = lamp.Transform.Position.Y - LightPools.GroundUnder(lamp.Transform) - 0.1f;
        Assert.False(LightPools.Pool(lamp, 1f, out _, out float radius, out _));
        Assert.Equal(0f, radius);
    }
}
