/*
 * Starts each frontend scene and each level, then walks the public fields of the scripts found
 * there by reflection, looking for sounds that could not play. Screens supplies the cases,
 * NamesASound picks fields by name, and Check follows a picked object to its audio sources.
 * Findings gather in one list, so a failing case names all it found at once.
 */
using System.Reflection;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.State;
using Morvane.Game.Tests.Frontend;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Audio;

/// <summary>
/// Every sound a screen or a level is meant to make is there to be made: each clip field of its components is set,
/// each object named as a sound carries a source with a clip, and each barking dog has a voice.
/// </summary>
public class SoundWiringTests
{
    /// <summary>
    /// Three frontend scenes with -1 for "no level", then levels 0 to 29: 33 cases.
    /// </summary>
    public static TheoryData<string, int> Screens()
    {
        var d = new TheoryData<string, int>
        {
            { SceneNames.MainMenu, -1 }, { SceneNames.CharacterSelection, -1 }, { SceneNames.LevelSelection, -1 },
        };
        for (int l = 0; l < 30; l++) d.Add(SceneNames.Gameplay, l);
        return d;
    }

    /// <summary>
    /// Case is ignored, so "clickSound" and "bgmusic" both match.
    /// </summary>
    private static bool NamesASound(string field) =>
        field.Contains("sound", StringComparison.OrdinalIgnoreCase) || field.Contains("Music", StringComparison.OrdinalIgnoreCase);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_sound_of_a_screen_is_wired_to_a_clip(string scene, int level)
    {
        // Kept apart from host because it decides the clean-up: a LevelHost is disposed itself,
        // and its inner host is not disposed directly.
        LevelHost? levelHost = null;
        HeadlessHost host;
        if (level >= 0) { levelHost = new LevelHost(level); host = levelHost.Host; }
        else host = FrontendHost.Start(scene);
        try
        {
            host.Step(2);
            var problems = new List<string>();
            // Inactive objects count too, so panels that have not been opened yet are checked.
            var scripts = host.Engine.FindObjectsOfType<Script>(includeInactive: true);
            foreach (var s in scripts)
            {
                // Inherited public fields are included; private and static ones are not.
                foreach (var f in s.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    string where = $"{s.GetType().Name}.{f.Name} on {s.GameObject.Name}";
                    object? v = f.GetValue(s);
                    // A clip field must be set whatever its name; the checks below apply to names
                    // that speak of sound or music.
                    if (f.FieldType == typeof(AudioClip) && v == null) problems.Add(where + " has no clip");
                    if (!NamesASound(f.Name)) continue;
                    // The field's value decides the check, not its declared type. Empty slots in
                    // an array are passed over.
                    if (v is GameObject go) Check(go, where, problems);
                    else if (v is GameObject[] many) foreach (var g in many) if (g != null) Check(g, where, problems);
                    else if (v is AudioSource src && src.Clip == null) problems.Add(where + " plays nothing");
                }
                if (s is barkdelay && s.GetComponent<AudioSource>() == null) problems.Add($"{s.GameObject.Name} barks without a voice");
            }
            Assert.True(problems.Count == 0, string.Join("; ", problems));
        }
        finally
        {
            if (levelHost != null) levelHost.Dispose(); else host.Dispose();
        }
    }

    private static void Check(GameObject go, string where, List<string> problems)
    {
        // A source on the object itself settles the matter, and its children are then not looked
        // at. Without one, at least one source must be found below and each of those needs a clip.
        var src = go.GetComponent<AudioSource>();
        if (src == null)
        {
            // A group of sounds (the level's ambience) holds its sources on itself or its children.
            var inside = new List<AudioSource>();
            go.GetComponentsInChildren(inside, includeInactive: true);
            if (inside.Count == 0) problems.Add($"{where}: {go.Name} has no audio source");
            foreach (var s in inside) if (s.Clip == null) problems.Add($"{where}: {s.GameObject.Name} has no clip");
        }
        else if (src.Clip == null) problems.Add($"{where}: {go.Name} has no clip");
    }
}
