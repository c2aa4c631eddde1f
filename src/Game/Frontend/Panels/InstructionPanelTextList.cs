using System.Collections;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Frontend.Panels;

/// <summary>
/// Types the current level's objective into the level-information popup, then shows its OK button. The objectives
/// are text keys: a change of language shows the typed text anew in the new language.
/// </summary>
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

    private Canvas? canvas;
    private SequenceHandle typing;
    private bool wasShown, typingNow, typedOnce;
    private int wordsVersion = -1;

    protected override void OnStart()
    {
        ok_btn.SetActive(false);
        var store = Engine.Service<SettingsStore>();
        currentLevel_neumber = mainmenu.Choice == 1 ? store.GetInt(SettingsKeys.Level1) : store.GetInt(SettingsKeys.Level);
        Engine.Log.Info(currentLevel_neumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Engine.Log.Info("InStart");
        objective_textField.Content = "";
        canvas = objective_textField.GetComponentInParent<Canvas>();
        Engine.Time.TimeScale = 1;
    }

    /// <summary>The card with the objective is on screen: its object shown and its canvas drawn.</summary>
    private bool CardShown => objective_textField.GameObject.ActiveInHierarchy && (canvas == null || canvas.Enabled);

    protected override void OnUpdate()
    {
        // The text is typed where it can be read: when the card comes up, not under the intro or a tutorial page.
        bool shown = CardShown;
        int version = Engine.Ui.Words.Version;
        if (version != wordsVersion)
        {
            bool changed = wordsVersion >= 0;
            wordsVersion = version;
            if (changed && typedOnce) objective_textField.Content = Objective();
            else if (changed && typingNow) { StopSequence(typing); typing = StartSequence(TypeText()); }
        }
        // Once typed to its end it comes back whole (the instruction button), ready to be closed.
        if (shown && !wasShown && !typedOnce)
        {
            if (typingNow) StopSequence(typing);
            typingNow = true;
            typing = StartSequence(TypeText());
        }
        else if (!shown && wasShown && typingNow)
        {
            // Hidden half-typed: it stops where it is, and silent; the next showing types it afresh.
            StopSequence(typing);
            typingNow = false;
        }
        wasShown = shown;
    }

    /// <summary>The current level's objective in the language in force.</summary>
    private string Objective()
    {
        // A stored level outside the list (a hand-edited settings file) types nothing rather than failing.
        var key = currentLevel_neumber >= 0 && currentLevel_neumber < List_of_objectives.Length ? List_of_objectives[currentLevel_neumber] : null;
        return string.IsNullOrEmpty(key) ? "" : Engine.Ui.Words[key];
    }

    private const string Untyped = "<color=#00000000>", UntypedEnd = "</color>";

    /// <summary>
    /// The first <paramref name="shown"/> characters drawn and the rest laid out but clear: the card's lines break where
    /// the whole objective's will, so a word being typed at a line's end never jumps to the next line once finished.
    /// </summary>
    public static string TypedSoFar(string text, int shown) =>
        shown >= text.Length || text.Contains('<') ? text.Substring(0, Math.Min(shown, text.Length))
            : string.Concat(text.AsSpan(0, shown), Untyped, text.AsSpan(shown), UntypedEnd);

    /// <summary>Characters typed per real second.</summary>
    public const float CharactersPerSecond = 60f;

    /// <summary>Ticks per real second while typing: a typewriter's pace, however fast the letters come.</summary>
    public const float TicksPerSecond = 20f;

    private IEnumerator TypeText()
    {
        Engine.Log.Info("TypingText");
        ok_btn.SetActive(false);
        typing_sound.Mute = false;
        objective_textField.Content = "";
        string text = Objective();
        var own = GetComponent<AudioSource>();
        // Typed against real time, not frames or game time: the card stops game time while it is up, and a slow or
        // stalled frame must not leave it without its button. A long frame types more at once, with one tick.
        double started = Engine.Time.RealTimeSinceStart;
        int shown = 0, ticks = 0;
        while (shown < text.Length)
        {
            double elapsed = Engine.Time.RealTimeSinceStart - started;
            int due = Math.Clamp(1 + (int)(elapsed * CharactersPerSecond), 1, text.Length);
            if (due > shown)
            {
                // Spaces are not keys that click.
                bool letter = false;
                for (int i = shown; i < due; i++) letter |= !char.IsWhiteSpace(text[i]);
                shown = due;
                objective_textField.Content = TypedSoFar(text, shown);
                int tickDue = 1 + (int)(elapsed * TicksPerSecond);
                if (letter && tickDue > ticks && TickSound != null)
                {
                    ticks = tickDue;
                    own?.PlayOneShot(TickSound, 0.9f);
                }
            }
            if (shown < text.Length) yield return null;
        }
        ok_btn.SetActive(true);
        typing_sound.Mute = true;
        typingNow = false;
        typedOnce = true;
    }
}
