namespace Keepshot;

/// <summary>The kinds of bonus object, each with a template of its own.</summary>
public enum SpecialKind { FortressUpgrade, QuickShot, StopTime, TripleShot, BonusCannons, Bomb, HalfLife, Coin, Explosion }
