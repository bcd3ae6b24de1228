using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Services;

namespace TubeDive.Game.Flow;

/// <summary>
/// The level-length analytics event of one attempt: the level scene played (its number in the
/// saved order, not the level shown), the time spent, how it ended, what the attempt gathered and
/// hit beside the level's own totals. The obstacle hit counters are cleared afterwards, whether
/// or not the attempt could be reported.
/// </summary>
internal static class LevelLengthReport
{
    public static void Send(LevelTrackingData? data, float spentSeconds, bool isWin, int tubes, int bamboo, int plastic)
    {
        var db = DBController.Instance;
        if (db != null && data != null)
        {
            var order = db.LEVEL_DATA;
            int levelNumber = order.levelList[order.currentLevelId];
            var totals = data.ForLevel(levelNumber);
            if (totals == null)
            {
                Log.Error(string.Format("No level totals for level scene {0}.", levelNumber));
            }
            else
            {
                AnalyticsTracking.TrackingLevelLength(
                    AnalyticsTracking.FormatNumber(spentSeconds),
                    AnalyticsTracking.FormatNumber(levelNumber),
                    isWin,
                    tubes,
                    bamboo,
                    plastic,
                    totals.totalBambooPipe,
                    totals.totalPlasticMask,
                    InGameData.NumOfRoadObstacleHit,
                    totals.totalRoadBlock,
                    InGameData.NumOfSpinningPillarHit,
                    totals.totalSpinningPillar,
                    InGameData.NumOfFloatingObstacleHit,
                    totals.totalFloatingObstacle);
            }
        }
        else if (data == null)
        {
            Log.Error("GameManager has no per-level totals to report.");
        }

        InGameData.NumOfFloatingObstacleHit = 0;
        InGameData.NumOfRoadObstacleHit = 0;
        InGameData.NumOfSpinningPillarHit = 0;
    }
}
