namespace Keepshot.Engine;

/// <summary>A replay kept in the store: its slot ("last", or "board0" … "board5"), what it shows, and the file itself.</summary>
public sealed record StoredReplay(string Slot, string Scene, int Board, int Score, int Frames, double Seconds, DateTime Time, byte[] Data);
