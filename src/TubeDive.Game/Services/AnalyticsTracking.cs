/*
 * Turns moments of play, ads, shop and settings into analytics events. A public wrapper pairs one
 * `TrackingName` with its parameters: `P` makes each key and value pair, and `Send` hands the lot
 * to `TrackingHelper`, which logs the event and passes it to the cloud package. The class keeps no
 * state, so repeated calls send repeated events. Delivery depends on `TrackingHelper.Analytics`,
 * which `CloudServicesInitializer` sets when it wakes; an event raised while that is null is
 * logged with a warning and dropped, not queued.
 */
using System.Globalization;

namespace TubeDive.Game.Services;

/// <summary>
/// Ready-made analytics events. Each wrapper builds its parameters in a fixed order and sends
/// one event through <see cref="TrackingHelper.TrackingEvent"/>. Numbers are written with the
/// invariant culture (a point as the decimal separator), whatever the player's settings.
/// </summary>
public static class AnalyticsTracking
{
    /// <summary>
    /// The value for parameters that only mark that something happened; the key carries the
    /// meaning. It is text, so it takes the string overload of `P` and needs no formatting.
    /// </summary>
    private const string One = "1";

    /// <summary>A number as analytics text: general format, invariant culture.</summary>
    public static string FormatNumber(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc cref="FormatNumber(float)"/>
    public static string FormatNumber(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <inheritdoc cref="FormatNumber(float)"/>
    public static string FormatNumber(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The end of a level, won or lost: 15 parameters.</summary>
    public static void TrackingLevelLength(
        string spentTime,
        string level,
        bool winStatus,
        int totalPoint,
        int bambooTubeCollected,
        int plasticTubeCollected,
        int totalBambooTubeInLevel,
        int totalPlasticTubeInLevel,
        int totalRoadBlockInteracted,
        int totalRoadBlockInLevel,
        int totalSpinningInteracted,
        int totalSpinningPillarInLevel,
        int totalFloatingObstacleInteracted,
        int totalFloatingObstacleInLevel)
    {
        // The game's terms change on the way out: bamboo tubes go under the `PIPE` keys, plastic
        // tubes under `DIVING_DEVICE`, spinning pillars under `ROTATING_PILLAR` and floating
        // obstacles under `HOVERING_ITEM`. The level mode is the literal word "null", not a
        // missing value, and a loss is reported as `FAIL_BARRIER` whatever caused it. Eleven int
        // arguments follow `winStatus`, so two swapped counts still compile and end up under each
        // other's keys; named arguments at the call guard against that.
        Send(
            TrackingName.LEVEL_LENGTH,
            P(TrackingKey.LEVEL_LENGTH, spentTime),
            P(TrackingKey.LEVEL_UP, level),
            P(TrackingKey.LEVEL_MODE, "null"),
            P(TrackingKey.LEVEL_STATUS, winStatus ? "FINISH" : "FAIL_BARRIER"),
            P(TrackingKey.TOTAL_POINT, totalPoint),
            P(TrackingKey.PIPE_COLLECTED, bambooTubeCollected),
            P(TrackingKey.DIVING_DEVICE_COLLECTED, plasticTubeCollected),
            P(TrackingKey.PIPE_TOTAL, totalBambooTubeInLevel),
            P(TrackingKey.DIVING_DEVICE_TOTAL, totalPlasticTubeInLevel),
            P(TrackingKey.ROAD_BLOCK_INTERACT, totalRoadBlockInteracted),
            P(TrackingKey.ROAD_BLOCK_TOTAL, totalRoadBlockInLevel),
            P(TrackingKey.ROTATING_PILLAR_INTERACT, totalSpinningInteracted),
            P(TrackingKey.ROTATING_PILLAR_TOTAL, totalSpinningPillarInLevel),
            P(TrackingKey.HOVERING_ITEM_INTERACT, totalFloatingObstacleInteracted),
            P(TrackingKey.HOVERING_ITEM_TOTAL, totalFloatingObstacleInLevel));
    }

    /// <summary>Pause pressed; <c>MAX_NUMBER</c> carries no value (an empty text).</summary>
    public static void TrackingPauseButton(string clickTimes) =>
        Send(TrackingName.PAUSE_BUTTON, P(TrackingKey.REMOTE_NUMBER, clickTimes), new TrackingParam { key = TrackingKey.MAX_NUMBER });

    /// <summary>
    /// The revenue arrives as finished text and goes out unchanged. A caller holding a number
    /// should pass it through `FormatNumber` first, so that 0.5 is sent as "0.5" and not "0,5"
    /// under a comma culture.
    /// </summary>
    public static void TrackingShopInterRevenue(string revenue) =>
        Send(TrackingName.TRACKING_INTER_SHOP_REVENUE, P(TrackingKey.TRACKING_INTER_SHOP_REVENUE, revenue));

    public static void TrackingClickShopButton() =>
        Send(TrackingName.CLICK_SHOP_BUTTON, P(TrackingKey.CLICK_SHOP_BUTTON, One));

    /// <summary>
    /// The event type is fixed to `CLICK`, so this wrapper can report only banner clicks; the
    /// interstitial and reward wrappers take the type from their caller.
    /// </summary>
    public static void TrackingBannerAdStatus() =>
        Send(TrackingName.BANNER_AD_STATUS, P(TrackingKey.BANNER_AD, One), P(TrackingKey.EVENT_TYPE, "CLICK"));

    public static void TrackingInterAdStatus(string eventType) =>
        Send(TrackingName.INTER_AD_STATUS, P(TrackingKey.INTER_AD, One), P(TrackingKey.EVENT_TYPE, eventType));

    /// <summary>
    /// Nothing here ties `rewardStatus` to `eventType`; the caller must pass a pair that belongs
    /// together. A null in either goes out as empty text, because `TrackingHelper` replaces it.
    /// </summary>
    public static void TrackingRewardAdStatus(string eventType, string rewardStatus) =>
        Send(
            TrackingName.REWARD_AD_STATUS,
            P(TrackingKey.REWARD_AD, One),
            P(TrackingKey.EVENT_TYPE, eventType),
            P(TrackingKey.REWARD_AD_STATUS, rewardStatus));

    public static void TrackingGamePlayStart() =>
        Send(TrackingName.GAMEPLAY_START, P(TrackingKey.GAMEPLAY_START, One));

    public static void TrackingGamePlayEnd(string score, string rank) =>
        Send(
            TrackingName.GAMEPLAY_END,
            P(TrackingKey.GAMEPLAY_END, One),
            P(TrackingKey.GAMEPLAY_END_SCORE, score),
            P(TrackingKey.USER_RANKING, rank));

    /// <summary>
    /// Both scores are sent as given and no difference is worked out: 100 and 250 go out as those
    /// two values, not as 150. The marker comes last here, under `GAMEPLAY`, because
    /// `GAMEPLAY_LENGTH` carries the time spent.
    /// </summary>
    public static void TrackingGamePlayLength(string startScore, string endScore, string spendTime) =>
        Send(
            TrackingName.GAMEPLAY_LENGTH,
            P(TrackingKey.START_SCORE, startScore),
            P(TrackingKey.END_SCORE, endScore),
            P(TrackingKey.GAMEPLAY_LENGTH, spendTime),
            P(TrackingKey.GAMEPLAY, One));

    /// <summary>
    /// The year is read from the UTC clock at the moment of the call. For a player at UTC+7, a
    /// score sent at 01:00 on 1 January still counts for the old year, as it is 18:00 on 31
    /// December in UTC.
    /// </summary>
    public static void TrackingBestScoreOfYear(string bestScore) =>
        Send(TrackingName.BEST_SCORE_OF_YEAR, P(TrackingKey.BEST_SCORE_OF_YEAR, bestScore), P(TrackingKey.YEAR, DateTime.UtcNow.Year));

    /// <summary>
    /// The month is the UTC month as a bare number from 1 to 12, so March is "3", with no leading
    /// zero and no year beside it.
    /// </summary>
    public static void TrackingBestScoreOfMonth(string bestScore) =>
        Send(TrackingName.BEST_SCORE_OF_MONTH, P(TrackingKey.BEST_SCORE_OF_MONTH, bestScore), P(TrackingKey.MONTH, DateTime.UtcNow.Month));

    public static void TrackingInterAds(string placeAdsShow) =>
        Send(TrackingName.INTERS_ADS_TRACKING, P(TrackingKey.INTERS_ADS, One), P(TrackingKey.STATUS_NAME, placeAdsShow));

    public static void TrackingSkipTutorial() =>
        Send(TrackingName.SKIP_TUTORIAL, P(TrackingKey.SKIP_TUTORIAL, One));

    public static void TrackingPropRotateUsed() =>
        Send(TrackingName.PROP_USE, P(TrackingKey.PROP_USE, One), P(TrackingKey.NAME_OF_PROP, "ROTATE"));

    /// <summary>
    /// The level goes under `LEVEL_ID` here, while `TrackingLevelLength` sends its level under
    /// `LEVEL_UP`; a query joining the two events has to match different keys.
    /// </summary>
    public static void TrackingLevelUp(string level) =>
        Send(TrackingName.LEVEL_UP, P(TrackingKey.LEVEL_ID, level));

    public static void TrackingSpendVirtualCurrency(string spendCoin, string reason) =>
        Send(TrackingName.SPEND_VIRTUAL_CURRENCY, P(TrackingKey.SPEND_COIN, spendCoin), P(TrackingKey.REASON, reason));

    public static void TrackingEarnVirtualCurrency(string earnCoin) =>
        Send(TrackingName.EARN_VIRTUAL_CURRENCY, P(TrackingKey.EARN_COIN, earnCoin));

    public static void TrackingSubcriptionPurchase(string packageId) =>
        Send(TrackingName.SUBCRIPTION_PURCHASE, P(TrackingKey.SUBCRIPTION_PURCHASE, One), P(TrackingKey.PACKAGE_ID, packageId));

    public static void TrackingBackgroundUnlock(string bgId) =>
        Send(TrackingName.BACKGROUND_UNLOCK, P(TrackingKey.BACKGROUND_UNLOCK, One), P(TrackingKey.BACKGROUND_ID, bgId));

    public static void TrackingBackgrouundChange(string newBgId) =>
        Send(TrackingName.BACKGROUND_CHANGE, P(TrackingKey.BACKGROUND_CHANGE, One), P(TrackingKey.NEW_BACKGROUND_ID, newBgId));

    /// <summary>
    /// `screenName` records where the press happened, since the same button event can come from
    /// several screens; the text is not checked against any list.
    /// </summary>
    public static void TrackingShopCoinButtonClick(string screenName) =>
        Send(TrackingName.SHOP_COIN_BUTTON, P(TrackingKey.SHOP_COIN_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingRemoveAdsButtonClick(string screenName) =>
        Send(TrackingName.REMOVE_ADS_BUTTON, P(TrackingKey.REMOVE_ADS_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingUserProfileButtonClick(string screenName) =>
        Send(TrackingName.USER_PROFILE_BUTTON, P(TrackingKey.USER_PROFILE_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingEditProfileButtonClick(string screenName) =>
        Send(TrackingName.EDIT_PROFILE_BUTTON, P(TrackingKey.EDIT_PROFILE_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingCustomizeButtonClick(string screenName) =>
        Send(TrackingName.CUSTOMIZE_BUTTON, P(TrackingKey.CUSTOMIZE_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingLeaderboardButtonClick(string screenName) =>
        Send(TrackingName.LEADERBOARD_BUTTON, P(TrackingKey.LEADERBOARD_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingMusicButtonClick(string screenName, string musicStatus) =>
        Send(
            TrackingName.MUSIC_BUTTON,
            P(TrackingKey.MUSIC_BUTTON, One),
            P(TrackingKey.SCREEN_NAME, screenName),
            P(TrackingKey.MUSIC_STATUS, musicStatus));

    public static void TrackingMusicSelection(string musicId) =>
        Send(TrackingName.MUSIC_SELECTION, P(TrackingKey.MUSIC_ID, musicId));

    public static void TrackingVibrationButtonClick(string screenName) =>
        Send(TrackingName.VIBRATION_BUTTON, P(TrackingKey.VIBRATION_STATUS, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingSoundButtonClick(string screenName, string soundStatus) =>
        Send(
            TrackingName.SOUND_BUTTON,
            P(TrackingKey.SOUND_BUTTON, One),
            P(TrackingKey.SCREEN_NAME, screenName),
            P(TrackingKey.SOUND_STATUS, soundStatus));

    public static void TrackingRestartButtonClick(string screenName) =>
        Send(TrackingName.RESTART_BUTTON, P(TrackingKey.RESTART_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    public static void TrackingReviewButtonClick(string screenName) =>
        Send(TrackingName.REVIEW_BUTTON, P(TrackingKey.REVIEW_BUTTON, One), P(TrackingKey.SCREEN_NAME, screenName));

    /// <summary>
    /// Neither this nor the other milestone wrappers count levels or remember what was sent. The
    /// caller decides when the milestone is reached and must call once, since a second call sends a
    /// second event.
    /// </summary>
    public static void TrackingFinish3Level() => Send(TrackingName.FINISH_3_LEVEL, P(TrackingKey.FINISH_3_LEVEL, One));

    public static void TrackingFinish5Level() => Send(TrackingName.FINISH_5_LEVEL, P(TrackingKey.FINISH_5_LEVEL, One));

    public static void TrackingFinish10Level() => Send(TrackingName.FINISH_10_LEVEL, P(TrackingKey.FINISH_10_LEVEL, One));

    public static void TrackingFinish15Level() => Send(TrackingName.FINISH_15_LEVEL, P(TrackingKey.FINISH_15_LEVEL, One));

    public static void TrackingFinish20Level() => Send(TrackingName.FINISH_20_LEVEL, P(TrackingKey.FINISH_20_LEVEL, One));

    private static TrackingParam P(TrackingKey key, string value) => new(key, value);

    /// <summary>
    /// Lets wrappers pass counts directly. There is no overload for float or double, so such a
    /// value must go through `FormatNumber` before it reaches `P`.
    /// </summary>
    private static TrackingParam P(TrackingKey key, int value) => new(key, FormatNumber(value));

    /// <summary>
    /// `params` gathers the arguments into an array in the order written, and `TrackingHelper`
    /// keeps that order.
    /// </summary>
    private static void Send(TrackingName name, params TrackingParam[] param) => TrackingHelper.TrackingEvent(name, param);
}
