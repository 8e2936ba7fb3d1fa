namespace Keepshot.Server.Api;

/// <summary>The body of every refusal: {"error": code, "detail": sentence}.</summary>
public sealed record ApiErrorBody(string Error, string Detail);
