/*
 * Types one objective, chosen by the mode and its stored level, into a text field character by
 * character. OnStart hides the OK button, picks the level and starts the TypeText sequence, which
 * shows the button only after the last character. An empty or missing objective therefore goes
 * straight to the button.
 */
using System.Collections;
using System.Text;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend;

/// <summary>Types the current level's objective into the level-information popup, then shows its OK button.</summary>
public sealed class InstructionPanelTextList : Script
{
    public GameObject ok_btn = null!;
    public Text objective_textField = null!;
    public AudioSource typing_sound = null!;
    public AudioClip? TickSound;
    public int currentLevel_neumber;
    public string[] List_of_objectives = Array.Empty<string>();

    protected override void OnCreate()
    {
        var src = typing_sound.GameObject.GetComponent<AudioSource>();
        if (src != null) src.Volume = 0.5f;
    }

    protected override void OnStart()
    {
        ok_btn.SetActive(false);
        var store = SettingsStore.Current;
        // Reads the keys that the level selection's setLevel writes when a tile is chosen, one per
        // mode.
        currentLevel_neumber = mainmenu.Choice == 1 ? store.GetInt(SettingsKeys.Level1) : store.GetInt(SettingsKeys.Level);
        Engine.Log.Info(currentLevel_neumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Engine.Log.Info("InStart");
        objective_textField.Content = "";
        StartSequence(TypeText());
        // Wait.Seconds runs on game time, so a time scale left at zero would stall the typing and
        // OK would never appear.
        Engine.Time.TimeScale = 1;
    }

    private IEnumerator TypeText()
    {
        Engine.Log.Info("TypingText");
        // A stored level outside the list (a hand-edited settings file) types nothing rather than failing.
        string text = currentLevel_neumber >= 0 && currentLevel_neumber < List_of_objectives.Length
            ? List_of_objectives[currentLevel_neumber] ?? "" : "";
        var typed = new StringBuilder(text.Length);
        var own = GetComponent<AudioSource>();
        foreach (char ch in text)
        {
            typed.Append(ch);
            objective_textField.Content = typed.ToString();
            yield return Wait.Seconds(0.001f);
            if (TickSound != null) own?.PlayOneShot(TickSound, 0.9f);
        }
        ok_btn.SetActive(true);
        // Silences the separate typing source; the ticks came from this object's own source.
        typing_sound.Mute = true;
    }
}
