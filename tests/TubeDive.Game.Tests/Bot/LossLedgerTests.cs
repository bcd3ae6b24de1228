using TubeDive.Game.Bot;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Bot;

/// <summary>
/// The loss books kept from the event bus, against a stand-in stack that listens on the bus the
/// way the real one does: a contact cuts tubes at its height, a wrong pickup costs one.
/// </summary>
public sealed class LossLedgerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Books_each_loss_to_its_cause_whether_made_before_or_after_the_stack_listens(bool ledgerFirst)
    {
        using var game = new GameTestHost();
        var stack = new StandInStack(10);
        LossLedger ledger;
        if (ledgerFirst)
        {
            ledger = new LossLedger();
            stack.Listen();
        }
        else
        {
            stack.Listen();
            ledger = new LossLedger();
        }

        using (ledger)
        {
            // A level is gathered once its stack listens.
            ledger.ListenLast();
            InGameData.NumOfRoadObstacleHit = 4;
            ledger.Begin(stack.Count);

            // A floating obstacle cuts three; a pickup of the other kind costs one.
            Touch(ObstacleType.FloatingObstacle, height: 2.5f, take: 3);
            ledger.Poll(dead: false);
            EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.PlasticMask));
            ledger.Poll(dead: false);

            // A pillar arm passes over a stack too short for it, then in the same step a wrong
            // pickup costs one: that one is not the pillar's.
            Touch(ObstacleType.SpinningPillar, height: 9f, take: 5);
            EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.PlasticMask));
            ledger.Poll(dead: false);

            // The body walks into a road block: the counter rises, nothing is pushed.
            InGameData.NumOfRoadObstacleHit++;
            ledger.Poll(dead: true);
            ledger.End();

            // Steps report once per tube that reaches them.
            EventDispatcher.Push(EventId.CurrentMultiplier, EventPayload.Of(0.5f));

            Assert.Equal(3, ledger.LostTo(ObstacleType.FloatingObstacle));
            Assert.Equal(0, ledger.LostTo(ObstacleType.SpinningPillar));
            Assert.Equal(0, ledger.LostTo(ObstacleType.RoadBlock));
            Assert.Equal(2, ledger.WrongPickups);
            Assert.Equal(ObstacleType.RoadBlock, ledger.KilledBy);
            Assert.Equal(0, ledger.StepsTipped);
            Assert.Equal(5, stack.Count);
        }
    }

    [Fact]
    public void Counts_each_ladder_step_once_and_starts_afresh_with_each_attempt()
    {
        using var game = new GameTestHost();
        var stack = new StandInStack(30);
        stack.Listen();
        using var ledger = new LossLedger();
        ledger.Begin(stack.Count);
        foreach (float multiplier in new[] { 0.1f, 0.1f, 0.1f, 0.2f, 0.2f, 0.3f })
        {
            EventDispatcher.Push(EventId.CurrentMultiplier, EventPayload.Of(multiplier));
        }

        Touch(ObstacleType.RoadBlock, height: 1f, take: 2);
        Assert.Equal(3, ledger.StepsTipped);
        Assert.Equal(2, ledger.LostTo(ObstacleType.RoadBlock));

        // The game clears its hit counters after an attempt; the next attempt's books start empty.
        InGameData.NumOfRoadObstacleHit = 0;
        ledger.Begin(stack.Count);
        Touch(ObstacleType.RoadBlock, height: 1f, take: 1);
        Assert.Equal(0, ledger.StepsTipped);
        Assert.Equal(1, ledger.LostTo(ObstacleType.RoadBlock));
        Assert.Null(ledger.KilledBy);
    }

    private static void Touch(ObstacleType kind, float height, int take)
    {
        // As an obstacle does: raise its kind's counter, then push the contact.
        ObstacleCollider.CountHit(kind);
        EventDispatcher.Push(EventId.PlayerTouchObstacle, EventPayload.Of(height, take));
    }

    /// <summary>Tubes 0.25 high stacked from 2.0, carrying bamboo; reports its count after every change.</summary>
    private sealed class StandInStack(int count)
    {
        public int Count { get; private set; } = count;

        public void Listen()
        {
            EventDispatcher.Register(EventId.PlayerTouchObstacle, OnObstacle);
            EventDispatcher.Register(EventId.PlayerTouchItem, OnItem);
        }

        private void OnObstacle(EventPayload payload)
        {
            float top = 2f + (Count * 0.25f);
            if (payload.Height > top)
            {
                return;
            }

            int from = Math.Clamp((int)((payload.Height - 2f) / 0.25f), 0, Count);
            Cut(Math.Min(payload.Count, Count - from));
        }

        private void OnItem(EventPayload payload)
        {
            if (payload.AsTubeType() != TubeType.BambooPipe)
            {
                Cut(1);
            }
        }

        private void Cut(int n)
        {
            Count -= n;
            EventDispatcher.Push(EventId.UpdateScore, EventPayload.Of(Count));
        }
    }
}
