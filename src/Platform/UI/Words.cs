using System.Text;
using Morvane.Platform.Core;

namespace Morvane.Platform.UI;

/// <summary>Which counts take a language's singular form.</summary>
public enum PluralRule
{
    /// <summary>Only 1 (English, German, Spanish, Italian).</summary>
    OnlyOne,
    /// <summary>0 and 1 (French, Brazilian Portuguese).</summary>
    ZeroAndOne,
}

/// <summary>
/// How a language writes numbers and chooses between singular and plural: its decimal sign, its thousands sign
/// (used where a figure is written grouped, as prices are) and whether four digits are grouped too.
/// </summary>
public sealed record NumberStyle(char DecimalSeparator, char GroupSeparator, bool GroupFourDigits, bool SpaceBeforePercent, PluralRule Plural)
{
    public static readonly NumberStyle English = new('.', ',', true, false, PluralRule.OnlyOne);
}

/// <summary>
/// Every text a player reads, by key, in the language in force, with English behind it: a key the language lacks
/// shows its English, and a key English lacks too shows nothing (logged once), never its name. Texts bound to a key
/// (<see cref="Text.Say(string)"/>) follow a change of language on their next read; code that builds its own strings
/// watches <see cref="Version"/> or <see cref="Changed"/>.
/// <para>
/// Patterns: <c>{0}</c> is an argument — whole numbers and decimals are written in the language's way, any other
/// value as its text — and <c>{0:coin|coins}</c> chooses the singular or the plural form by the count in argument 0.
/// </para>
/// </summary>
public sealed class Words
{
    public const string EnglishCode = "en";
    public const string MissingLog = "Text '{0}' has no entry, not even in English; shown empty";

    private readonly Log log;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> english = PlatformWords.English;
    private IReadOnlyDictionary<string, string> table = PlatformWords.English;

    internal Words(Log log) { this.log = log; }

    /// <summary>The code of the language in force ("en", "de", "pt-BR" …).</summary>
    public string Language { get; private set; } = EnglishCode;

    public NumberStyle Style { get; private set; } = NumberStyle.English;

    /// <summary>Moves each time the language or a table changes.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after a change of language, on the thread that made it.</summary>
    public event Action? Changed;

    /// <summary>The English table, which also stands behind every other language.</summary>
    public IReadOnlyDictionary<string, string> EnglishTable => english;

    /// <summary>Sets the English table (the game's texts and the platform's own).</summary>
    public void SetEnglish(IReadOnlyDictionary<string, string> englishTable)
    {
        bool inForce = Language == EnglishCode;
        english = englishTable;
        if (inForce) table = englishTable;
        Bump();
    }

    /// <summary>Puts a language in force; every bound text follows on its next read.</summary>
    public void Use(string language, NumberStyle style, IReadOnlyDictionary<string, string> languageTable)
    {
        if (language == Language && ReferenceEquals(languageTable, table) && style == Style) return;
        Language = language;
        Style = style;
        table = languageTable;
        Bump();
    }

    private void Bump()
    {
        Version++;
        Changed?.Invoke();
    }

    public bool Has(string key) => table.ContainsKey(key) || english.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in the language in force.</summary>
    public string this[string key]
    {
        get
        {
            if (table.TryGetValue(key, out var v)) return v;
            if (english.TryGetValue(key, out v)) return v;
            lock (reported)
                if (reported.Add(key)) log.Warning(MissingLog.Replace("{0}", key, StringComparison.Ordinal));
            return "";
        }
    }

    /// <summary>The text of <paramref name="key"/> with its arguments filled in.</summary>
    public string Format(string key, params object?[] args) => Fill(this[key], args);

    /// <summary><paramref name="pattern"/> with its arguments filled in (see the class notes).</summary>
    public string Fill(string pattern, params object?[] args)
    {
        if (pattern.IndexOf('{') < 0) return pattern;
        var sb = new StringBuilder(pattern.Length + 16);
        int i = 0;
        while (i < pattern.Length)
        {
            char c = pattern[i];
            if (c != '{' || !TryPlaceholder(pattern, i, out int end, out int index, out int formsAt))
            {
                sb.Append(c);
                i++;
                continue;
            }
            object? arg = index < args.Length ? args[index] : null;
            if (formsAt < 0) Append(sb, arg);
            else sb.Append(Choose(pattern.AsSpan(formsAt, end - formsAt), arg));
            i = end + 1;
        }
        return sb.ToString();
    }

    // "{N}" or "{N:forms}"; end is the closing brace.
    private static bool TryPlaceholder(string s, int at, out int end, out int index, out int formsAt)
    {
        end = -1; index = 0; formsAt = -1;
        int i = at + 1;
        int digits = 0;
        while (i < s.Length && s[i] >= '0' && s[i] <= '9' && digits < 2) { index = index * 10 + (s[i] - '0'); i++; digits++; }
        if (digits == 0 || i >= s.Length) return false;
        if (s[i] == '}') { end = i; return true; }
        if (s[i] != ':') return false;
        int close = s.IndexOf('}', i + 1);
        if (close < 0) return false;
        formsAt = i + 1;
        end = close;
        return true;
    }

    private ReadOnlySpan<char> Choose(ReadOnlySpan<char> forms, object? arg)
    {
        int bar = forms.IndexOf('|');
        if (bar < 0) return forms;
        long n = arg switch { int v => v, long v => v, short v => v, _ => 2 };
        return IsOne(n) ? forms[..bar] : forms[(bar + 1)..];
    }

    /// <summary>Whether a count takes the singular in the language in force.</summary>
    public bool IsOne(long n) => Style.Plural switch
    {
        PluralRule.ZeroAndOne => n is 0 or 1,
        _ => n == 1,
    };

    private void Append(StringBuilder sb, object? arg)
    {
        switch (arg)
        {
            case null: break;
            case string s: sb.Append(s); break;
            case int v: sb.Append(Number(v)); break;
            case long v: sb.Append(Number(v)); break;
            case float v: sb.Append(Number(v, 1)); break;
            case double v: sb.Append(Number(v, 1)); break;
            case Fixed d: sb.Append(Number(d.Value, d.Places)); break;
            case Pct p: sb.Append(Percent(p.Value)); break;
            case Grouped g: sb.Append(Group(g.Value)); break;
            case Ref r: sb.Append(this[r.Key]); break;
            case Input.Key k: sb.Append(KeyNames.Short(k, this)); break;
            default: sb.Append(arg.ToString()); break;
        }
    }

    /// <summary>A decimal argument with a fixed number of places.</summary>
    public readonly record struct Fixed(double Value, int Places);

    /// <summary>A percentage argument ("42%", "42 %").</summary>
    public readonly record struct Pct(int Value);

    /// <summary>A whole number written with the language's thousands sign ("1,200", "1.200").</summary>
    public readonly record struct Grouped(long Value);

    /// <summary>An argument that is itself a text of the tables, in the language in force.</summary>
    public readonly record struct Ref(string Key);

    /// <summary>A whole number as the language writes it (no grouping, as the game has always shown them).</summary>
    public string Number(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary><paramref name="value"/> rounded to <paramref name="places"/> decimals, with the language's decimal sign.</summary>
    public string Number(double value, int places)
    {
        var s = Math.Round(value, Math.Clamp(places, 0, 6), MidpointRounding.AwayFromZero)
            .ToString("F" + Math.Clamp(places, 0, 6).ToString(System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        return Style.DecimalSeparator == '.' ? s : s.Replace('.', Style.DecimalSeparator);
    }

    /// <summary>A whole number with the language's thousands sign; four digits go ungrouped where the language leaves them so.</summary>
    public string Group(long n)
    {
        var digits = Math.Abs(n).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Style.GroupSeparator == '\0' || digits.Length < 4 || (digits.Length == 4 && !Style.GroupFourDigits)) return Number(n);
        var sb = new StringBuilder(digits.Length + digits.Length / 3 + 1);
        if (n < 0) sb.Append('-');
        int first = digits.Length % 3;
        if (first == 0) first = 3;
        sb.Append(digits, 0, first);
        for (int i = first; i < digits.Length; i += 3) sb.Append(Style.GroupSeparator).Append(digits, i, 3);
        return sb.ToString();
    }

    /// <summary>A percentage as the language writes it ("200%", "200 %").</summary>
    public string Percent(int n) => Number(n) + (Style.SpaceBeforePercent ? "\u00A0%" : "%");
}
