namespace Keepshot.Desktop;

/// <summary>The address of the online game server, as given by --server or KEEPSHOT_SERVER.</summary>
public static class ServerAddress
{
    public const string EnvironmentVariable = "KEEPSHOT_SERVER";

    /// <summary>
    /// An absolute http or https address with a host and neither a user part (it would end up in the log),
    /// a query nor a fragment; a path is kept (a server behind a proxy prefix). The result ends in '/'.
    /// </summary>
    public static bool TryParse(string? text, out Uri address, out string problem)
    {
        address = null!;
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the server address is empty";
            return false;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"the server address must be an http:// or https:// address, not '{text}'";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            // Not echoed: a user part may hold a password.
            problem = "the server address needs a host and no user name, password, query or '#' part";
            return false;
        }
        string path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        address = new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
        return true;
    }
}
