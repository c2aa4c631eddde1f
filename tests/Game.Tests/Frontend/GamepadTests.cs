/*
 * Plays one long way through the game by gamepad: main menu, hero choice, character and level
 * selection, mission, pause and back to the menu. The steps share one host and each starts on the
 * screen the step before it left, so their order matters. Scene changes are awaited with RunUntil,
 * and focus is moved with the d-pad until it rests on the wanted button.
 */
using System.Numerics;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>The menus walked by a gamepad's buttons alone: the d-pad moves the focus, South confirms, Start/East go back.</summary>
public class GamepadTests
{
    /// <summary>
    /// The frames let the press be handled before the caller looks at the result; slower reactions
    /// need more than the usual two.
    /// </summary>
    private static void Pad(MenuHost m, GamepadButton b, int frames = 2)
    {
        m.Host.Tap(b);
        m.Host.Step(frames);
    }

    /// <summary>Moves the focus down until it rests on the button at <paramref name="path"/>.</summary>
    private static void FocusOn(MenuHost m, string path)
    {
        // Gives up after 40 presses, so a button the d-pad cannot reach fails the check below
        // instead of looping forever. Only DpadDown is used.
        var target = m.Host.Find(path)!.GetComponent<Button>()!;
        for (int i = 0; i < 40 && m.Host.Engine.Ui.Focused != target; i++) Pad(m, GamepadButton.DpadDown, 1);
        Assert.Same(target, m.Host.Engine.Ui.Focused);
    }

    /// <summary>The quads of the focus ring in this frame's UI.</summary>
    private static int RingBars(MenuHost m)
    {
        // The ring is recognised by colour alone: full red, green within 0.01 of 0.82 and blue
        // under 0.3. Another quad in that colour would be counted too, so a change of the ring's
        // colour must be followed here.
        var list = new UiDrawList();
        m.Host.Engine.Ui.BuildDrawList(list);
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == UiDrawKind.Quad && list[i].Color.R == 1f && MathF.Abs(list[i].Color.G - 0.82f) < 0.01f && list[i].Color.B < 0.3f) n++;
        return n;
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(2560, 1440, 100)]   // a big window at the designed pixel size: the screens have more room around them
    public void From_the_main_menu_to_a_level_and_back_by_pad_buttons_alone(int width, int height, int scale)
    {
        using var m = new MenuHost(window: (width, height), before: h =>
        {
            h.Settings.SetInt(Game.State.SettingsKeys.Tutorial, 0);
            LaunchChoices.Give(h.Engine, new LaunchChoices { UiScale = scale });
        });
        // Scale 0 fits the canvas to a width of 1280, so 1280 by 720 is divided by 1. At scale 100
        // the canvas is as large as the window, 2560 by 1440.
        Assert.Equal(new Vector2(width, height) / (scale == 0 ? width / 1280f : 1f), new Vector2(m.Host.Engine.Ui.Canvas.Width, m.Host.Engine.Ui.Canvas.Height));
        m.Host.Engine.Input.GamepadConnected = true;
        m.ReachMenu();
        Scenario.Step("South on the menu: Play asks for the hero", () =>
        {
            Pad(m, GamepadButton.South);
            Assert.True(m.Shown("PlayerChoiceCanvas/PlayerChoicePanel"));
        });
        Scenario.Step("the d-pad picks the dog, South takes it", () =>
        {
            FocusOn(m, "PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode");
            Pad(m, GamepadButton.South);
            Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.CharacterSelection, 5f));
            Assert.Equal(1, mainmenu.Choice);
        });
        Scenario.Step("South plays with the dog shown, South starts the newest level", () =>
        {
            // The new scene gets a few frames to settle before South is pressed on whatever it has
            // focused.
            m.Host.Step(5);
            Pad(m, GamepadButton.South);
            Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.LevelSelection, 5f));
            m.Host.Step(5);
            Pad(m, GamepadButton.South);
            Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.Gameplay, 15f));
        });
        Scenario.Step("South accepts the mission, Start pauses", () =>
        {
            Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("Subcanvas/LvlInfo_PopUp/Card/OkButton"), 20f));
            Pad(m, GamepadButton.South, 30);
            Assert.False(m.Shown("Subcanvas/LvlInfo_PopUp"));
            Pad(m, GamepadButton.Start);
            Assert.True(m.Shown("Subcanvas/Pause_PopUp"));
            Assert.Equal(0f, m.Host.Engine.Time.TimeScale);
        });
        Scenario.Step("the d-pad reaches Home, South goes back to the menu", () =>
        {
            FocusOn(m, "Subcanvas/Pause_PopUp/Card/Home");
            var home = m.Host.Find("Subcanvas/Pause_PopUp/Card/Home")!.GetComponent<Button>()!;
            var resume = m.Host.Find("Subcanvas/Pause_PopUp/Card/Resume")!.GetComponent<Button>()!;
            // Hints speak the pad's language while it is in use: A where the focus is, B on the way back.
            Assert.Equal("A", m.Host.Engine.Ui.HintOf(home));
            Assert.Equal("B", m.Host.Engine.Ui.HintOf(resume));
            // Four bars, one for each side, mean that exactly one ring is drawn.
            Assert.Equal(4, RingBars(m));
            Pad(m, GamepadButton.South);
            Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == SceneNames.MainMenu, 10f));
            m.ReachMenu();
        });
        Scenario.Step("a key press brings the key hints back", () =>
        {
            var play = m.Host.Find(MenuHost.Play)!.GetComponent<Button>()!;
            // The pad was used last, so the hint is still its A. The key press below is what turns
            // it to Enter.
            Assert.Equal("A", m.Host.Engine.Ui.HintOf(play));
            m.Host.Tap(Key.LeftShift);
            m.Host.Step();
            Assert.Equal("Enter", m.Host.Engine.Ui.HintOf(play));
        });
    }
}
