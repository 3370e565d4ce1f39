namespace Orovane.Desktop.Platform;

/// <summary>Which links the game hands to the system: only web pages and mail, never files or programs.</summary>
public static class UrlPolicy
{
    private static readonly string[] Allowed = ["http", "https", "mailto"];

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        if (url.Any(char.IsControl)) return false;
        // A leading '-' would read as an option to the opener.
        if (url.TrimStart().StartsWith('-')) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (!Allowed.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host)) return false;
        return true;
    }
}
