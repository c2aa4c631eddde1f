using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Game.Texts;

/// <summary>One language the game is written in: its code, its name in itself, how it writes numbers, its table.</summary>
public sealed record Language(string Code, string NativeName, NumberStyle Style, IReadOnlyDictionary<string, string> Table);

/// <summary>
/// The six languages of the game. English is the game's own text and stands behind every other one (a key a table
/// lacks shows its English); each table holds the game's texts and the platform's (key names, ads, consent, toasts).
/// </summary>
public static class Languages
{
    public static readonly Language English = new("en", "English", NumberStyle.English, Texts.English.Table);

    /// <summary>In the order the options list them.</summary>
    public static readonly Language[] All =
    [
        English,
        new("de", "Deutsch", new NumberStyle(',', '.', true, true, PluralRule.OnlyOne), German.Table),
        new("fr", "Français", new NumberStyle(',', '\u00A0', true, true, PluralRule.ZeroAndOne), French.Table),
        new("es", "Español", new NumberStyle(',', '.', false, true, PluralRule.OnlyOne), Spanish.Table),
        new("pt-BR", "Português (Brasil)", new NumberStyle(',', '.', true, false, PluralRule.ZeroAndOne), Portuguese.Table),
        new("it", "Italiano", new NumberStyle(',', '.', true, false, PluralRule.OnlyOne), Italian.Table),
    ];

    /// <summary>The language of <paramref name="code"/> (as the options file and <c>--lang</c> give it), or null.</summary>
    public static Language? Of(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        foreach (var l in All)
            if (string.Equals(l.Code, code.Trim(), StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>
    /// The language a POSIX locale names ("de_DE.UTF-8" → German, "pt_BR" → Brazilian Portuguese, and Portugal's
    /// Portuguese too, the nearest there is); null for one the game is not written in, "C" and "POSIX".
    /// </summary>
    public static Language? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length < 2 || s is "C" or "POSIX") return null;
        int sep = s.IndexOfAny(['_', '-']);
        var lang = (sep < 0 ? s : s[..sep]).ToLowerInvariant();
        return lang switch
        {
            "en" => English,
            "pt" => Of("pt-BR"),
            _ => Of(lang),
        };
    }

    /// <summary>
    /// The language the environment asks for, read the POSIX way: the first of LC_ALL, LC_MESSAGES and LANG that is
    /// set decides; LANGUAGE, a list of preferences, is not consulted. Null when that one names no language of ours.
    /// </summary>
    public static Language? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var v = variable(name);
            if (!string.IsNullOrEmpty(v)) return FromLocale(v);
        }
        return null;
    }

    /// <summary>Puts <paramref name="language"/> in force in <paramref name="engine"/>; every bound text follows.</summary>
    public static void Use(Engine engine, Language language)
    {
        var words = engine.Ui.Words;
        if (!ReferenceEquals(words.EnglishTable, English.Table)) words.SetEnglish(English.Table);
        words.Use(language.Code, language.Style, language.Table);
    }
}
