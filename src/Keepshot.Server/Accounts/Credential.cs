using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Keepshot.Server.Accounts;

/// <summary>Device credentials: 256 random bits as base64url; only their SHA-256 is ever stored.</summary>
public static class Credential
{
    /// <summary>32 bytes in unpadded base64url.</summary>
    public const int TextLength = 43;

    public static string Create() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string credential) => SHA256.HashData(Encoding.ASCII.GetBytes(credential));

    /// <summary>The credential of an "Authorization: Bearer …" header, or null when there is none of the right form.</summary>
    public static string? FromHeader(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || header.Length != scheme.Length + TextLength) return null;
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[scheme.Length..];
        foreach (char c in token)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return null;
        return token;
    }
}
