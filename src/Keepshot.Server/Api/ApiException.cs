namespace Keepshot.Server.Api;

/// <summary>A refusal of a request: the status, a short code for programs and a sentence for people.</summary>
public sealed class ApiException(int status, string code, string detail) : Exception(detail)
{
    public int Status { get; } = status;
    public string Code { get; } = code;
    public string Detail { get; } = detail;
}
