/*
 * Tells the sender how many events were stored for its batch.
 */
namespace Keepshot.Server.Contracts;

public sealed record EventsAccepted(int Accepted);
