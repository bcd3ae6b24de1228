using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

/// <summary>Walking the first level and taking pickups one after another makes no new objects: the stack's segments were made with the level.</summary>
public sealed class SteadyPickupTests
{
    [Fact]
    public void Taking_a_pickup_in_steady_walking_makes_no_new_object()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        using var bot = new AutoplayBot(game.Host, game.Backend.Script);
        int taken = 0;
        Action<EventPayload> onPickup = _ => taken++;
        EventDispatcher.Register(EventId.PlayerTouchItem, onPickup);
        try
        {
            var grewAt = new List<string>();
            int measured = 0;
            for (int frame = 0; frame < 90 * 60 && bot.FinishedLevels == 0; frame++)
            {
                int before = taken;
                int objects = game.Host.ObjectCount;
                bot.Update();
                game.Step();

                // The first pickups also fill the pool of "+1" labels that rise for two seconds.
                if (taken > before && before >= 20 && GameManager.Instance is { IsPlaying: true })
                {
                    measured++;
                    if (game.Host.ObjectCount != objects)
                    {
                        grewAt.Add($"pickup {taken}: {objects} -> {game.Host.ObjectCount} objects");
                    }
                }
            }

            Assert.True(measured >= 30, $"only {measured} pickups were taken in steady walking");
            Assert.Empty(grewAt);
        }
        finally
        {
            EventDispatcher.RemoveCallback(EventId.PlayerTouchItem, onPickup);
        }
    }
}
