/*
 * Checks what the analytics wrappers send, at three depths. One test runs a whole game host and
 * reads the event back from the file on disk. The table-driven test puts a RecordingAnalytics into
 * the static TrackingHelper.Analytics and inspects the event in memory. The rest pin the numbering
 * of the two name enums and the warning logged when no analytics is set. Because that sink is
 * static, each test sets up what it needs and Dispose clears it.
 */
using System.Globalization;
using System.Text.Json;
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Services;

public sealed class AnalyticsTrackingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory and finds no events from another.
    /// </summary>
    private readonly string _data = GameTestHost.NewDataDirectory();

    public void Dispose()
    {
        // The sink is static and would otherwise outlive the test, leaving a later one to send
        // into this recorder.
        TrackingHelper.Analytics = null;
        try
        {
            // Clean-up is best effort: an IOException, such as a file still being open, does not
            // fail a test that has passed.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(true, "FINISH")]
    [InlineData(false, "FAIL_BARRIER")]
    public void A_level_end_lands_in_the_days_file_with_its_15_parameters_in_order(bool won, string status)
    {
        // Disposed by hand in the finally block and not with a using declaration, because the file
        // is read only after the game has closed.
        var game = new ServicesTestHost(_data);
        try
        {
            game.StartAndWaitForCloud();
            // Waits for the switch before sending, since collection is turned on during start-up
            // and not at once.
            Assert.True(game.StepUntil(() => game.Host.Cloud.Analytics.CollectionEnabled), "analytics collection was never switched on");

            // A player whose settings write decimals with a comma still sends a point.
            var before = CultureInfo.CurrentCulture;
            // InvariantCulture is read-only; its clone can be changed without affecting other
            // code.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NegativeSign = "~";
            // Must be set before FormatNumber is called, as the test is about formatting under
            // this culture: 12.75 has to come out as "12.75" and not "12,75". The finally block
            // restores the old culture even if the call throws.
            CultureInfo.CurrentCulture = comma;
            try
            {
                // The counts are passed in the order they appear in the event, from TOTAL_POINT =
                // 37 to HOVERING_ITEM_TOTAL = 4. LEVEL_MODE has no argument here.
                AnalyticsTracking.TrackingLevelLength(
                    AnalyticsTracking.FormatNumber(12.75f), AnalyticsTracking.FormatNumber(4), won,
                    37, 20, 0, 25, 14, 2, 6, 0, 3, 1, 4);
            }
            finally
            {
                CultureInfo.CurrentCulture = before;
            }

            // Exactly one log message may start with "Tracking event". Only its first two
            // parameters are compared; the full list is checked in the file.
            Assert.StartsWith("Tracking event LEVEL_LENGTH\nName: LEVEL_LENGTH, Value: 12.75\nName: LEVEL_UP, Value: 4\n", Assert.Single(game.LogCapture.Messages(LogLevel.Info), m => m.StartsWith("Tracking event", StringComparison.Ordinal)), StringComparison.Ordinal);
        }
        finally
        {
            // Closing the game first means the event must have reached the disk by the time the
            // file is read below.
            game.Dispose();
        }

        // Reads the lines of all event files together, so a second event of any kind, or none,
        // fails the test.
        string line = Assert.Single(Directory.GetFiles(Path.Combine(_data, "analytics"), "events-*.jsonl").SelectMany(File.ReadAllLines));
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal("LEVEL_LENGTH", root.GetProperty("name").GetString());
        // The value kind is kept beside the text because GetString returns null for a JSON null,
        // and LEVEL_MODE must be the string "null" instead.
        var parameters = root.GetProperty("parameters").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString(), p.GetProperty("value").ValueKind, p.GetProperty("value").GetString()))
            .ToArray();
        // The order matters, since the sequences are compared item by item. The won flag decides
        // only LEVEL_STATUS: FINISH when true, FAIL_BARRIER when false.
        var expected = new (string, string)[]
        {
            ("LEVEL_LENGTH", "12.75"), ("LEVEL_UP", "4"), ("LEVEL_MODE", "null"), ("LEVEL_STATUS", status),
            ("TOTAL_POINT", "37"), ("PIPE_COLLECTED", "20"), ("DIVING_DEVICE_COLLECTED", "0"), ("PIPE_TOTAL", "25"),
            ("DIVING_DEVICE_TOTAL", "14"), ("ROAD_BLOCK_INTERACT", "2"), ("ROAD_BLOCK_TOTAL", "6"),
            ("ROTATING_PILLAR_INTERACT", "0"), ("ROTATING_PILLAR_TOTAL", "3"), ("HOVERING_ITEM_INTERACT", "1"), ("HOVERING_ITEM_TOTAL", "4"),
        };
        // Numbers are expected as JSON strings too, so 37 must be stored as "37".
        Assert.Equal(expected.Select(e => (e.Item1, JsonValueKind.String, e.Item2)), parameters.Select(p => (p.Item1!, p.ValueKind, p.Item3!)));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the call to make, the expected event name and
    /// the expected "name=value" pairs in order. A pair that ends at the equals sign, such as
    /// "MAX_NUMBER=", matches an empty value and a null one alike, because both format to nothing.
    /// A new wrapper needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, Action, string, string[]> Wrappers() => new()
    {
        { "pause", () => AnalyticsTracking.TrackingPauseButton("3"), "PAUSE_BUTTON", new[] { "REMOTE_NUMBER=3", "MAX_NUMBER=" } },
        { "shop revenue", () => AnalyticsTracking.TrackingShopInterRevenue("0.5"), "TRACKING_INTER_SHOP_REVENUE", new[] { "TRACKING_INTER_SHOP_REVENUE=0.5" } },
        { "shop click", AnalyticsTracking.TrackingClickShopButton, "CLICK_SHOP_BUTTON", new[] { "CLICK_SHOP_BUTTON=1" } },
        { "banner", AnalyticsTracking.TrackingBannerAdStatus, "BANNER_AD_STATUS", new[] { "BANNER_AD=1", "EVENT_TYPE=CLICK" } },
        { "inter ad", () => AnalyticsTracking.TrackingInterAdStatus("SHOW"), "INTER_AD_STATUS", new[] { "INTER_AD=1", "EVENT_TYPE=SHOW" } },
        { "reward ad", () => AnalyticsTracking.TrackingRewardAdStatus("SHOW", "DONE"), "REWARD_AD_STATUS", new[] { "REWARD_AD=1", "EVENT_TYPE=SHOW", "REWARD_AD_STATUS=DONE" } },
        { "play start", AnalyticsTracking.TrackingGamePlayStart, "GAMEPLAY_START", new[] { "GAMEPLAY_START=1" } },
        { "play end", () => AnalyticsTracking.TrackingGamePlayEnd("90", "2"), "GAMEPLAY_END", new[] { "GAMEPLAY_END=1", "GAMEPLAY_END_SCORE=90", "USER_RANKING=2" } },
        { "play length", () => AnalyticsTracking.TrackingGamePlayLength("1", "9", "61.5"), "GAMEPLAY_LENGTH", new[] { "START_SCORE=1", "END_SCORE=9", "GAMEPLAY_LENGTH=61.5", "GAMEPLAY=1" } },
        { "best of year", () => AnalyticsTracking.TrackingBestScoreOfYear("77"), "BEST_SCORE_OF_YEAR", new[] { "BEST_SCORE_OF_YEAR=77", $"YEAR={DateTime.UtcNow.Year}" } },
        { "best of month", () => AnalyticsTracking.TrackingBestScoreOfMonth("66"), "BEST_SCORE_OF_MONTH", new[] { "BEST_SCORE_OF_MONTH=66", $"MONTH={DateTime.UtcNow.Month}" } },
        { "inter ads", () => AnalyticsTracking.TrackingInterAds("END"), "INTERS_ADS_TRACKING", new[] { "INTERS_ADS=1", "STATUS_NAME=END" } },
        { "skip tutorial", AnalyticsTracking.TrackingSkipTutorial, "SKIP_TUTORIAL", new[] { "SKIP_TUTORIAL=1" } },
        { "rotate prop", AnalyticsTracking.TrackingPropRotateUsed, "PROP_USE", new[] { "PROP_USE=1", "NAME_OF_PROP=ROTATE" } },
        { "level up", () => AnalyticsTracking.TrackingLevelUp("12"), "LEVEL_UP", new[] { "LEVEL_ID=12" } },
        { "spend", () => AnalyticsTracking.TrackingSpendVirtualCurrency("50", "skin"), "SPEND_VIRTUAL_CURRENCY", new[] { "SPEND_COIN=50", "REASON=skin" } },
        { "earn", () => AnalyticsTracking.TrackingEarnVirtualCurrency("20"), "EARN_VIRTUAL_CURRENCY", new[] { "EARN_COIN=20" } },
        { "subscription", () => AnalyticsTracking.TrackingSubcriptionPurchase("vip"), "SUBCRIPTION_PURCHASE", new[] { "SUBCRIPTION_PURCHASE=1", "PACKAGE_ID=vip" } },
        { "background unlock", () => AnalyticsTracking.TrackingBackgroundUnlock("b2"), "BACKGROUND_UNLOCK", new[] { "BACKGROUND_UNLOCK=1", "BACKGROUND_ID=b2" } },
        { "background change", () => AnalyticsTracking.TrackingBackgrouundChange("b3"), "BACKGROUND_CHANGE", new[] { "BACKGROUND_CHANGE=1", "NEW_BACKGROUND_ID=b3" } },
        { "shop coin", () => AnalyticsTracking.TrackingShopCoinButtonClick("main"), "SHOP_COIN_BUTTON", new[] { "SHOP_COIN_BUTTON=1", "SCREEN_NAME=main" } },
        { "remove ads", () => AnalyticsTracking.TrackingRemoveAdsButtonClick("main"), "REMOVE_ADS_BUTTON", new[] { "REMOVE_ADS_BUTTON=1", "SCREEN_NAME=main" } },
        { "user profile", () => AnalyticsTracking.TrackingUserProfileButtonClick("main"), "USER_PROFILE_BUTTON", new[] { "USER_PROFILE_BUTTON=1", "SCREEN_NAME=main" } },
        { "edit profile", () => AnalyticsTracking.TrackingEditProfileButtonClick("main"), "EDIT_PROFILE_BUTTON", new[] { "EDIT_PROFILE_BUTTON=1", "SCREEN_NAME=main" } },
        { "customize", () => AnalyticsTracking.TrackingCustomizeButtonClick("main"), "CUSTOMIZE_BUTTON", new[] { "CUSTOMIZE_BUTTON=1", "SCREEN_NAME=main" } },
        { "leaderboard", () => AnalyticsTracking.TrackingLeaderboardButtonClick("main"), "LEADERBOARD_BUTTON", new[] { "LEADERBOARD_BUTTON=1", "SCREEN_NAME=main" } },
        { "music button", () => AnalyticsTracking.TrackingMusicButtonClick("main", "ON"), "MUSIC_BUTTON", new[] { "MUSIC_BUTTON=1", "SCREEN_NAME=main", "MUSIC_STATUS=ON" } },
        { "music pick", () => AnalyticsTracking.TrackingMusicSelection("m7"), "MUSIC_SELECTION", new[] { "MUSIC_ID=m7" } },
        { "vibration", () => AnalyticsTracking.TrackingVibrationButtonClick("main"), "VIBRATION_BUTTON", new[] { "VIBRATION_STATUS=1", "SCREEN_NAME=main" } },
        { "sound", () => AnalyticsTracking.TrackingSoundButtonClick("main", "OFF"), "SOUND_BUTTON", new[] { "SOUND_BUTTON=1", "SCREEN_NAME=main", "SOUND_STATUS=OFF" } },
        { "restart", () => AnalyticsTracking.TrackingRestartButtonClick("fail"), "RESTART_BUTTON", new[] { "RESTART_BUTTON=1", "SCREEN_NAME=fail" } },
        { "review", () => AnalyticsTracking.TrackingReviewButtonClick("win"), "REVIEW_BUTTON", new[] { "REVIEW_BUTTON=1", "SCREEN_NAME=win" } },
        { "3 levels", AnalyticsTracking.TrackingFinish3Level, "FINISH_3_LEVEL", new[] { "FINISH_3_LEVEL=1" } },
        { "5 levels", AnalyticsTracking.TrackingFinish5Level, "FINISH_5_LEVEL", new[] { "FINISH_5_LEVEL=1" } },
        { "10 levels", AnalyticsTracking.TrackingFinish10Level, "FINISH_10_LEVEL", new[] { "FINISH_10_LEVEL=1" } },
        { "15 levels", AnalyticsTracking.TrackingFinish15Level, "FINISH_15_LEVEL", new[] { "FINISH_15_LEVEL=1" } },
        { "20 levels", AnalyticsTracking.TrackingFinish20Level, "FINISH_20_LEVEL", new[] { "FINISH_20_LEVEL=1" } },
    };

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void Each_wrapper_sends_one_event_with_its_parameters_in_order(string wrapper, Action send, string name, string[] parameters)
    {
        var analytics = new RecordingAnalytics();
        // Must be in place before the call, because the wrappers are static and find their sink
        // through this property.
        TrackingHelper.Analytics = analytics;

        send();

        // Fails when the wrapper sends nothing as well as when it sends twice.
        var sent = Assert.Single(analytics.Events);
        // Uses True with a message and not Equal, so that a failure names the row and the event
        // that was sent.
        Assert.True(name == sent.Name, $"{wrapper}: sent {sent.Name}");
        Assert.Equal(parameters, sent.Parameters.Select(p => $"{p.Name}={p.Value}"));
    }

    /// <summary>
    /// The same word can be in both enums under different numbers: LEVEL_LENGTH is 29 as an event
    /// name but 49 as a parameter key.
    /// </summary>
    [Theory]
    [InlineData(typeof(TrackingName), 38, "GAMEPLAY_START", 0)]
    [InlineData(typeof(TrackingName), 38, "LEVEL_LENGTH", 29)]
    [InlineData(typeof(TrackingName), 38, "PAUSE_BUTTON", 37)]
    [InlineData(typeof(TrackingKey), 73, "LEVEL_STATUS", 0)]
    [InlineData(typeof(TrackingKey), 73, "LEVEL_LENGTH", 49)]
    [InlineData(typeof(TrackingKey), 73, "LEVEL_MODE", 51)]
    [InlineData(typeof(TrackingKey), 73, "TOTAL_POINT", 62)]
    [InlineData(typeof(TrackingKey), 73, "DIVING_DEVICE_COLLECTED", 72)]
    public void The_vocabulary_is_numbered_in_its_fixed_order(Type vocabulary, int count, string name, int number)
    {
        // The values must be 0 to count - 1 with no gap or duplicate, so 38 names run from 0 to
        // 37. Adding a member means changing the count in its rows.
        Assert.Equal(Enumerable.Range(0, count), Enum.GetValuesAsUnderlyingType(vocabulary).Cast<int>().ToArray());
        // The check above would still pass if two members swapped places, so sample names are
        // pinned to their numbers. Parse throws if the name is gone.
        Assert.Equal(number, (int)Enum.Parse(vocabulary, name));
    }

    [Fact]
    public void An_event_sent_before_the_services_start_is_reported_not_thrown()
    {
        using var log = Log.Capture();
        // Cleared explicitly, so the result does not depend on what ran before.
        TrackingHelper.Analytics = null;

        AnalyticsTracking.TrackingSkipTutorial();

        // Expects this one warning and no other; an exception from the call above would fail the
        // test before this point.
        Assert.Equal(new[] { "Analytics event SKIP_TUTORIAL not sent: the cloud services are not running" }, log.Messages(LogLevel.Warning));
    }
}
