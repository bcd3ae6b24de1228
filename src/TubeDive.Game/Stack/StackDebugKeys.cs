using TubeDive.Engine.Input;

namespace TubeDive.Game.Stack;

/// <summary>The stack's debug shortcuts, read once a frame while the debug mode is on.</summary>
internal static class StackDebugKeys
{
    public static void Poll(InputState input, TubesStackController stack)
    {
        if (input.GetKeyDown(TubesStackController.AddManyTubesKey))
        {
            stack.AddManyTubes();
        }

        if (input.GetKeyDown(TubesStackController.WrongTouchKey))
        {
            stack.WrongTouch();
        }

        if (input.GetKeyDown(TubesStackController.TouchWrongItemTypeKey))
        {
            stack.TouchWrongItemType();
        }
    }
}
