namespace Keepshot;

/// <summary>The number of human players minus one.</summary>
public enum GameType
{
    OnePlayer = 0,
    TwoPlayer = 1,
    ThreePlayer = 2,
    FourPlayer = 3,
    FivePlayer = 4,
    SixPlayer = 5,
}
