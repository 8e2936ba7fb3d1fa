/*
 * Carries a report's board and score, and whether it is verified.
 */
namespace Keepshot.Server.Contracts;

public sealed record ReportRecorded(int Board, long Score, bool Verified);
