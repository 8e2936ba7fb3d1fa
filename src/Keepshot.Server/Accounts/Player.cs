namespace Keepshot.Server.Accounts;

/// <summary>The account a request was made with.</summary>
public sealed record Player(Guid Id, string Name);
