/*
 * Covers colour mark-up, image fill, alpha fades and the draw commands that texts and images
 * produce. Apart from the parser test, each case builds a small scene in a headless host, changes
 * an element and calls BuildDrawList, so that both the component's state and what would be drawn
 * are checked. Time-dependent cases set TimeScale first and then run the host for a number of
 * seconds.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.UI;

public class TextAndImageTests
{
    // Runs written as "start:length:RRGGBB" separated by spaces.
    [Theory]
    [InlineData("plain text", "plain text", "")]
    [InlineData("Get <color=red>3</color> coins", "Get 3 coins", "4:1:FF0000")]
    [InlineData("<COLOR=#00FF00>go</color>", "go", "0:2:00FF00")]
    [InlineData("<color=#0000FF80>half</color>", "half", "0:4:0000FF")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "abc", "0:1:FF0000 1:1:0000FF 2:1:FF0000")]
    [InlineData("<color=red>a</color><color=red>b</color><color=blue>c</color>", "abc", "0:2:FF0000 2:1:0000FF")]
    [InlineData("<b>bold</b> <color=red>x</color>", "<b>bold</b> x", "12:1:FF0000")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>", "")]
    [InlineData("<color=red>never closed", "<color=red>never closed", "")]
    [InlineData("<color=red>a<color=blue>b</color>", "<color=red>ab", "12:1:0000FF")]
    [InlineData("stray </color> and > here", "stray </color> and > here", "")]
    [InlineData("<color=red", "<color=red", "")]
    [InlineData("1 > 0 <color=#FFFF00>yes</color>", "1 > 0 yes", "6:3:FFFF00")]
    public void Mark_up_becomes_visible_text_and_colour_runs(string markup, string visible, string expectedRuns)
    {
        // Run positions count characters of the visible text. A closing tag pairs with the
        // innermost open one, so in "<color=red>a<color=blue>b</color>" the outer tag stays as 11
        // literal characters, "a" is at 11 and the blue run starts at 12. Touching runs of one
        // colour are joined.
        string text = RichText.Parse(markup, out var runs);
        Assert.Equal(visible, text);
        // Null runs count as none. Alpha is left out of the string, so #0000FF80 appears as
        // 0000FF.
        var got = runs == null ? "" : string.Join(" ", runs.Select(r => $"{r.Start}:{r.Length}:{r.Color.R8:X2}{r.Color.G8:X2}{r.Color.B8:X2}"));
        Assert.Equal(expectedRuns, got);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_zero_and_one(float set, float expected)
    {
        Image? bar = null;
        using var host = TestHost.Started(_ =>
        {
            bar = Ui.Panel(Ui.Canvas("C"), "Bar", 0, 0, 300, 20);
            bar.Fill = FillMethod.Radial360;
        });
        bar!.FillAmount = set;
        Assert.Equal(expected, bar.FillAmount);
        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        // The draw command must carry the limited value too, not the one that was set.
        Assert.Equal(expected, list[0].FillAmount);
        Assert.Equal(FillMethod.Radial360, list[0].Fill);
    }

    [Theory]
    [InlineData(true, 0.5f)]    // real time: the fade runs while the game is paused
    [InlineData(false, 1f)]     // game time: it stands still at time scale 0
    public void A_fade_runs_in_real_or_game_time(bool ignoreTimeScale, float alphaAfterOneSecond)
    {
        Image? black = null;
        using var host = TestHost.Started(_ => black = Ui.Panel(Ui.Canvas("C"), "Black", 0, 0, 1280, 720));
        black!.Color = new Color(0, 0, 0, 0.8f);
        host.Engine.Time.TimeScale = 0;
        // Going from 1 to 0 over two seconds, the fade stands at 0.5 after one second if it
        // ignores the time scale.
        black.FadeAlpha(0, 2f, ignoreTimeScale);
        host.Run(1f);
        Assert.Equal(alphaAfterOneSecond, black.FadeAlphaValue, 2);

        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        // The fade multiplies the colour's alpha: 0.8 × 0.5 = 0.4 when it ran, and 0.8 when it
        // stood still.
        Assert.Equal(0.8f * alphaAfterOneSecond, list[0].Color.A, 2);   // the game's own alpha survives the fade

        host.Engine.Time.TimeScale = 1;
        // 2.5 seconds is enough for both cases, as the game-time fade still has its full two
        // seconds to go.
        host.Run(2.5f);
        Assert.Equal(0f, black.FadeAlphaValue);
        // The same list is used again, so a count of 0 also shows that building replaces the
        // earlier entries.
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(0, list.Count);   // fully faded: nothing to draw
    }

    [Fact]
    public void Text_runs_carry_the_elements_alpha_and_hidden_texts_are_not_drawn()
    {
        Text? t = null;
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("C");
            // The group's alpha reaches the elements below it, which is why both the red run and
            // the outline are expected at 0.5.
            canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            t = new GameObject("T", canvas.Transform).AddComponent<Text>();
            t.Content = "Level <color=red>locked</color>";
            t.Bold = true;
            t.Outline = 2;
        });
        var list = new UiDrawList();
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(1, list.Count);
        var c = list[0];
        Assert.Equal(UiDrawKind.Text, c.Kind);
        Assert.Equal("Level locked", c.Text);
        // "Level " takes six characters, so the run starts at 6 and covers the six of "locked".
        Assert.Equal(new TextRun(6, 6, new Color(1, 0, 0, 0.5f)), c.Runs![0]);
        Assert.True(c.Bold);
        Assert.Equal(0.5f, c.OutlineColor.A);

        t!.GameObject.SetActive(false);
        host.Engine.Ui.BuildDrawList(list);
        Assert.Equal(0, list.Count);
    }
}
