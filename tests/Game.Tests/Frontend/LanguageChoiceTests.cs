using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Game.Texts;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// Which language the game speaks: the system's on a first start, the one chosen in the options from then on (at
/// once, kept in the options file), <c>--lang</c> for one run; English when nothing names one of ours.
/// </summary>
public class LanguageChoiceTests
{
    private const string PlayLabel = MenuHost.Play + "/Label";
    private const string Options = "PopupCanvas/OptionsPanel";

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de_AT", "de")]
    [InlineData("fr_CA.UTF-8", "fr")]
    [InlineData("es_MX", "es")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]    // the nearest Portuguese there is
    [InlineData("it_IT@euro", "it")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("ja_JP.UTF-8", null)]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    public void A_locale_names_the_language_of_its_first_part(string locale, string? code) =>
        Assert.Equal(code, Languages.FromLocale(locale)?.Code);

    public static TheoryData<string?, string?, string?, string?> Environments => new()
    {
        // LC_ALL, LC_MESSAGES, LANG → language
        { "fr_FR.UTF-8", "de_DE.UTF-8", "it_IT.UTF-8", "fr" },
        { null, "de_DE.UTF-8", "it_IT.UTF-8", "de" },
        { "", "", "it_IT.UTF-8", "it" },             // set but empty counts as not set
        { null, null, "es_ES.UTF-8", "es" },
        { "C", null, "de_DE.UTF-8", null },           // the first one set decides, even when it names no language
        { null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_system_language_is_read_in_posix_order(string? all, string? messages, string? lang, string? code)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = "fr" };
        Assert.Equal(code, Languages.FromEnvironment(n => env.GetValueOrDefault(n))?.Code);
    }

    private static MenuHost Menu(string dir, string? system = null, string? launch = null) =>
        new(dir: dir, before: h => LaunchChoices.Give(h.Engine, new LaunchChoices { SystemLanguage = system, Language = launch }));

    [Theory]
    [InlineData(null, null, null, "Play")]
    [InlineData("de", null, null, "Spielen")]               // first start: the system's
    [InlineData("de", "fr", null, "Jouer")]                 // a choice made in the options beats the system
    [InlineData("de", "fr", "it", "Gioca")]                 // --lang beats both for the run
    [InlineData(null, "pt-BR", null, "Jogar")]
    [InlineData(null, "xx", null, "Play")]                  // a hand-edited choice that names nothing
    public void The_menu_starts_in_the_language_the_rules_give(string? system, string? saved, string? launch, string play)
    {
        string dir = MenuHost.NewDir();
        if (saved != null)
        {
            using var first = new MenuHost(dir: dir);
            GameOptions.Of(first.Host.Engine).Store.SetString(GameOptions.LanguageKey, saved);
        }
        using var m = Menu(dir, system, launch);
        m.ReachMenu();
        Assert.Equal(play, m.TextOf(PlayLabel));
        // Nothing but the player's choice is written: neither the system's language nor --lang.
        Assert.Equal(saved ?? "", GameOptions.Of(m.Host.Engine).Store.GetString(GameOptions.LanguageKey));
    }

    [Fact]
    public void A_language_chosen_in_the_options_shows_at_once_everywhere_and_is_kept()
    {
        string dir = MenuHost.NewDir();
        using (var m = Menu(dir, system: "es"))
        {
            m.ReachMenu();
            Assert.Equal("Jugar", m.TextOf(PlayLabel));
            m.Host.Click("MainCanvas/OptionsButton");
            m.Host.Step();
            m.Host.Click($"{Options}/Card/LanguageTab");
            m.Host.Step();
            // Each language is named in itself, whatever language is in force.
            Assert.Equal("Deutsch", m.TextOf($"{Options}/Card/LanguagePage/Language_de/Label"));
            m.Host.Click($"{Options}/Card/LanguagePage/Language_de");
            m.Host.Step();
            Assert.Equal("de", m.Host.Engine.Ui.Words.Language);
            Assert.Equal("Spielen", m.TextOf(PlayLabel));
            Assert.Equal("Optionen", m.TextOf($"{Options}/Card/Ribbon/Title"));
            Assert.Equal("Sprache", m.TextOf($"{Options}/Card/LanguageTab/Label"));
            // Texts written by code follow too: the volume in German's way, the key badges in German words.
            m.Host.Click($"{Options}/Card/SoundTab");
            m.Host.Step();
            Assert.Equal("100\u00A0%", m.TextOf($"{Options}/Card/SoundPage/MusicValue"));   // a space that does not break
            Assert.Equal("Aus", m.TextOf($"{Options}/Card/SoundPage/Captions/Label"));
            Assert.Equal("Esc", m.Get<Platform.UI.Button>($"{Options}/Card/Done").BadgeLabel);
            m.Host.Click($"{Options}/Card/Done");
            m.Host.Step();
            Assert.Equal("Gratis-Münzen", m.TextOf(MenuHost.CoinButton + "/Label"));
            Assert.Equal("de", GameOptions.Of(m.Host.Engine).Store.GetString(GameOptions.LanguageKey));
        }
        // The next start: German, though the system speaks Spanish.
        using (var again = Menu(dir, system: "es"))
        {
            again.ReachMenu();
            Assert.Equal("Spielen", again.TextOf(PlayLabel));
            // Erasing the progress keeps the options, the language with them.
            again.Host.Click("MainCanvas/ResetButton");
            again.Host.Click("PopupCanvas/ResetPopup/Card/Erase");
            again.Host.Step(5);
            Assert.Equal("Spielen", again.TextOf(PlayLabel));
        }
    }

    [Fact]
    public void A_level_under_way_follows_a_change_of_language_made_from_its_pause_panel()
    {
        using var h = new Level.LevelHost(7);
        h.ReachObjective();
        var card = h.Host.Find("Subcanvas/LvlInfo_PopUp/Card/Objective")!.GetComponent<Platform.UI.Text>()!;
        Assert.StartsWith("Grab a bike", card.Content);
        h.Host.Click(Level.LevelHost.OkButton);
        h.CloseAds();
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Step();
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Options");
        h.Host.Step();
        h.Host.Click("Subcanvas/OptionsPanel/Card/LanguageTab");
        h.Host.Click("Subcanvas/OptionsPanel/Card/LanguagePage/Language_pt-BR");
        h.Host.Step();
        h.Host.Click("Subcanvas/OptionsPanel/Card/Done");
        h.Host.Step();
        Assert.Equal("Continuar", h.Host.Find("Subcanvas/Pause_PopUp/Card/Resume/Label")!.GetComponent<Platform.UI.Text>()!.Content);
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        h.Host.Step();
        // The mission card, opened again, has the objective whole in the new language.
        h.Host.Click("PlayCanvas/InstructionButton");
        h.Host.Step(2);
        Assert.StartsWith("Pegue uma bike", card.Content);
    }

    [Theory]
    [InlineData("en", "1,200", "Unlock Mia for 1,200 coins?")]
    [InlineData("de", "1.200", "Mia für 1.200 Münzen freischalten?")]
    [InlineData("fr", "1\u00A0200", "Débloquer Mia pour 1\u00A0200 pièces\u00A0?")]
    [InlineData("es", "1200", "¿Desbloquear a Mía por 1200 monedas?")]     // four digits stay together in Spanish
    [InlineData("pt-BR", "1.200", "Liberar Mia por 1.200 moedas?")]
    [InlineData("it", "1.200", "Sbloccare Mia per 1.200 monete?")]
    public void The_shop_writes_its_prices_and_names_the_languages_way(string code, string price, string question)
    {
        using var host = FrontendHost.Start(SceneNames.CharacterSelection, 0, s =>
        {
            s.SetInt(SettingsKeys.TotalScore, 5000);
            new Platform.Settings.SettingsStore(s.Folder, new Platform.Core.Log(), GameOptions.FileName).SetString(GameOptions.LanguageKey, code);
        });
        host.Click("MainCanvas/NextArrow");
        Assert.Equal(price, host.Find("MainCanvas/Prices/Price")!.GetComponent<Platform.UI.Text>()!.Content);
        host.Click("MainCanvas/Buy");
        Assert.Equal(question, host.Find("BuyCanvas/Dialog/Card/Ask")!.GetComponent<Platform.UI.Text>()!.Content);
    }
}
