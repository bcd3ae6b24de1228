using TubeDive.Engine.Input;
using TubeDive.Game.Core;

namespace TubeDive.Game.Stack;

/// <summary>
/// The stack's debug shortcuts: three keys, read once a frame while the debug mode is on, and
/// the actions they run. Each action does nothing outside the debug mode, however it is called.
/// </summary>
internal static class StackDebugKeys
{
    /// <summary>Adds <see cref="TubesStackController.numOfAddedTubes"/> tubes.</summary>
    public const Key AddManyTubesKey = Key.T;

    /// <summary>A hit at height 1 taking one tube.</summary>
    public const Key WrongTouchKey = Key.Y;

    /// <summary>Loses the bottom tube, as a wrong pickup does.</summary>
    public const Key TouchWrongItemTypeKey = Key.U;

    public static void Poll(InputState input, TubesStackController stack)
    {
        if (input.GetKeyDown(AddManyTubesKey))
        {
            stack.AddManyTubes();
        }

        if (input.GetKeyDown(WrongTouchKey))
        {
            stack.WrongTouch();
        }

        if (input.GetKeyDown(TouchWrongItemTypeKey))
        {
            stack.TouchWrongItemType();
        }
    }

    public static void AddMany(TubesStackController stack)
    {
        if (!stack.Host.DebugMode)
        {
            return;
        }

        for (int i = 0; i < stack.numOfAddedTubes; i++)
        {
            stack.AddTubes();
        }
    }

    public static void WrongTouch(TubesStackController stack)
    {
        if (stack.Host.DebugMode)
        {
            stack.OnPlayerTouchObstacle(EventPayload.Empty);
        }
    }

    public static void TouchWrongItemType(TubesStackController stack)
    {
        if (stack.Host.DebugMode)
        {
            stack.RemoveTubes(0, 1);
        }
    }
}
