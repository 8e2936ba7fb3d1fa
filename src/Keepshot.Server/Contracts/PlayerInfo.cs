/*
 * Carries a player's id and name, without any credential.
 */
namespace Keepshot.Server.Contracts;

public sealed record PlayerInfo(Guid PlayerId, string Name);
