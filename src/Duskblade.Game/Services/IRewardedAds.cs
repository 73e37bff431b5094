namespace Duskblade.Game.Services;

/// <summary>
/// What the reward offers need of the advertisement front end on the object tagged "Ads":
/// whether a rewarded video can be shown (showing the not-available window on request),
/// showing one, and its two outcome events.
/// </summary>
public interface IRewardedAds
{
    bool IsRewardedLoad(bool needShowWindowAdsNotAvailable);
    void ShowRewarded();
    event Action? RewardedSuccess;
    event Action? RewardedFail;
}
