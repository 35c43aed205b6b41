namespace StarTrace.Services.Application;

/// <summary>The one check of an address before it leaves the game.</summary>
public static class WebAddress
{
    /// <summary>The address as an absolute http or https address with a host, or null for anything else.</summary>
    public static Uri? Parse(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Trim() != address) return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.Host.Length == 0 || uri.UserInfo.Length > 0 ? null : uri;
    }
}
