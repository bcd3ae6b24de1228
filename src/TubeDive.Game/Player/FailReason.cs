namespace TubeDive.Game.Player;

/// <summary>Named reasons for a failed run.</summary>
public enum FailReason
{
    UNKNOW = 0,
    FAIL_HALF_HOLE = 1,
    FAIL_HOLE = 2,
    FAIL_DOOR = 3,
    FAIL_OUT_ROAD = 4,
    FAIL_DOOR_THORN = 5,
}
