/*
 * Carries a player's id and name together with a credential.
 */
namespace Keepshot.Server.Contracts;

public sealed record PlayerCreated(Guid PlayerId, string Credential, string Name);
