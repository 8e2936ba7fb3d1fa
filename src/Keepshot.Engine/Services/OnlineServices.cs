namespace Keepshot.Engine;

/// <summary>The three online services the game talks to; hosts fill them with real clients or local stand-ins.</summary>
public sealed class OnlineServices
{
    public IRewardedVideoService? RewardedVideos { get; set; }
    public IGameService? GameService { get; set; }
    public IAnalyticsService? Analytics { get; set; }
}
