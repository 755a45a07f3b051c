namespace Bramlot.Engine.Core;

/// <summary>The rule for which addresses the game hands to a browser: absolute http and https only.</summary>
public static class WebAddress
{
    /// <summary>Parses a raw address the game wants to open; false for anything but a plain web address.</summary>
    /// <param name="raw">The address as the game wrote it.</param>
    /// <param name="address">The parsed address, or null.</param>
    /// <returns>True for an absolute http or https address with a host, written without spaces or control characters.</returns>
    public static bool TryParse(string? raw, out Uri? address)
    {
        address = null;
        if (string.IsNullOrEmpty(raw) || raw[0] == '-')
        {
            return false;
        }

        // Uri quietly trims and drops some of these, so the raw text is checked first:
        // an address that only works after cleaning is not the address the caller wrote.
        foreach (var c in raw)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(raw, UriKind.Absolute, out var parsed) || !IsWeb(parsed))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    /// <summary>Whether a parsed address is absolute, http or https, and names a host.</summary>
    /// <param name="address">The address.</param>
    /// <returns>True for a web address.</returns>
    public static bool IsWeb(Uri address) =>
        address is not null
        && address.IsAbsoluteUri
        && (string.Equals(address.Scheme, Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase)
            || string.Equals(address.Scheme, Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
        && address.Host.Length > 0;
}
