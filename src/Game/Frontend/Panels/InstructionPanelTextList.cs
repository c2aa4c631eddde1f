using System.Collections;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Panels;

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
        var store = Engine.Service<SettingsStore>();
        currentLevel_neumber = mainmenu.Choice == 1 ? store.GetInt(SettingsKeys.Level1) : store.GetInt(SettingsKeys.Level);
        Engine.Log.Info(currentLevel_neumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Engine.Log.Info("InStart");
        objective_textField.Content = "";
        StartSequence(TypeText());
        Engine.Time.TimeScale = 1;
    }

    /// <summary>Characters typed per real second.</summary>
    public const float CharactersPerSecond = 60f;

    private IEnumerator TypeText()
    {
        Engine.Log.Info("TypingText");
        // A stored level outside the list (a hand-edited settings file) types nothing rather than failing.
        string text = currentLevel_neumber >= 0 && currentLevel_neumber < List_of_objectives.Length
            ? List_of_objectives[currentLevel_neumber] ?? "" : "";
        var own = GetComponent<AudioSource>();
        // Typed against real time, not frames or game time: the intro stops game time as the popup opens, and a
        // slow or stalled frame must not leave the popup without its button. A long frame types more at once.
        double started = Engine.Time.RealTimeSinceStart;
        int shown = 0;
        while (shown < text.Length)
        {
            int due = Math.Clamp(1 + (int)((Engine.Time.RealTimeSinceStart - started) * CharactersPerSecond), 1, text.Length);
            if (due > shown)
            {
                shown = due;
                objective_textField.Content = text.Substring(0, shown);
                if (TickSound != null) own?.PlayOneShot(TickSound, 0.9f);
            }
            if (shown < text.Length) yield return null;
        }
        ok_btn.SetActive(true);
        typing_sound.Mute = true;
    }
}
