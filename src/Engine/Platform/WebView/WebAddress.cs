namespace Engine.Platform.WebView;

/// <summary>Checks on page addresses.</summary>
public static class WebAddress
{
    /// <summary>An absolute http or https address.</summary>
    public static bool IsHttp(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>The address without its query and fragment (for logs); the text itself when it is not an absolute address.</summary>
    public static string WithoutQuery(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }
}
