namespace Morvane.Platform.Device;

/// <summary>
/// Which addresses may leave the game for the system's handler: web pages, mail and store links, nothing else
/// (no files, scripts or local programs), and nothing that could be read as an option or a second argument.
/// </summary>
public static class AddressPolicy
{
    public const int MaxLength = 8192;

    /// <summary>True when <paramref name="address"/> may be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAllowed(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "empty address"; return false; }
        if (address.Length > MaxLength) { reason = "address too long"; return false; }
        foreach (char c in address)
        {
            if (char.IsControl(c)) { reason = "control character in address"; return false; }
            // Invisible format characters (a right-to-left override, zero-width marks) make a link read as
            // something it is not; no address the game opens needs one.
            if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) { reason = "invisible format character in address"; return false; }
        }
        if (address.Contains('%'))
        {
            // The handler decodes escapes: what they stand for must pass the same check.
            foreach (char c in Uri.UnescapeDataString(address))
                if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) { reason = "invisible format character in address"; return false; }
        }
        int colon = address.IndexOf(':');
        if (colon <= 0) { reason = "no scheme"; return false; }
        string scheme = address[..colon];
        if (scheme.Equals("http", StringComparison.OrdinalIgnoreCase) || scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
        {
            // Web addresses are escaped by whoever builds them; a space or quote means something was glued on.
            foreach (char c in address)
            {
                if (char.IsWhiteSpace(c) || c is '"' or '\'' or '<' or '>' or '\\' or '`') { reason = "unescaped character in web address"; return false; }
            }
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !address.AsSpan(colon).StartsWith("://")
                || string.IsNullOrEmpty(uri.Host) || Uri.CheckHostName(uri.IdnHost) == UriHostNameType.Unknown)
            {
                reason = "malformed web address";
                return false;
            }
            return true;
        }
        if (scheme.Equals("market", StringComparison.OrdinalIgnoreCase))
        {
            // Store links carry free text in their query (a publisher search has a space), so only the shape is checked.
            if (!address.AsSpan(colon).StartsWith("://") || address.Length <= colon + 3) { reason = "malformed store address"; return false; }
            return true;
        }
        if (scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase))
        {
            if (address.Length <= colon + 1) { reason = "malformed mail address"; return false; }
            if (!MailFieldsAllowed(address.AsSpan(colon + 1), out reason)) return false;
            return true;
        }
        reason = $"scheme '{Printable(scheme)}' not allowed";
        return false;
    }

    /// <summary>
    /// Only the plain header fields of a mail link: some mail programs honour others (attach, attachment) by
    /// attaching local files to the message, which a link from outside must never be able to ask for.
    /// </summary>
    private static bool MailFieldsAllowed(ReadOnlySpan<char> rest, out string reason)
    {
        reason = "";
        int q = rest.IndexOf('?');
        // Some mail programs read ";name=value" after the address as a header field too (";attach=…").
        var to = Uri.UnescapeDataString((q < 0 ? rest : rest[..q]).ToString());
        if (to.Contains(';')) { reason = "parameter in mail address not allowed"; return false; }
        if (q < 0) return true;
        foreach (var range in rest[(q + 1)..].Split('&'))
        {
            var field = rest[(q + 1)..][range];
            int eq = field.IndexOf('=');
            var name = Uri.UnescapeDataString((eq < 0 ? field : field[..eq]).ToString()).Trim();
            if (name.Length == 0) continue;
            bool plain = false;
            foreach (var allowed in MailFields)
                if (name.Equals(allowed, StringComparison.OrdinalIgnoreCase)) { plain = true; break; }
            if (!plain) { reason = $"mail header field '{Printable(name)}' not allowed"; return false; }
        }
        return true;
    }

    private static readonly string[] MailFields = { "to", "cc", "bcc", "subject", "body" };

    /// <summary>Outside text made safe for one log line.</summary>
    internal static string Printable(string? text) => Core.LogText.Cut(text);
}
