/*
 * Adds a game manager, a UI controller and a closed fail screen to the player's scene, then checks
 * that death and the end of the road reach them. Start must run before a test reads _failScreen,
 * because the scene callback fills that field. The outcome is read from the fail screen, the log,
 * dispatched events and the static GameManager and InGameData.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.Player;

/// <summary>The player's calls into the level's flow: the road's end and the lost run.</summary>
public sealed class PlayerFlowTests
{
    private FailScreenController _failScreen = null!;

    private PlayerScene Start(float? startEol1Z = null) => new(startEol1Z: startEol1Z, extra: scene =>
    {
        var flow = scene.CreateObject("GameManager");
        var ui = flow.AddComponent<UIController>();
        flow.AddComponent<GameManager>();
        var fail = scene.CreateObject("FailScreen", flow.Transform);
        _failScreen = fail.AddComponent<FailScreenController>();
        // Closed from the outset, so the tests see it open only when the flow opens it.
        fail.SetActive(false);
        ui.failScreenController = _failScreen;
    });

    [Theory]
    [InlineData(true, PlayerScene.DeadClipLength + 1f)]
    [InlineData(false, 1f)]
    public void Dead_opens_the_fail_screen_after_the_fall_plus_one_second(bool fallConfigured, float delay)
    {
        using var level = Start();
        if (!fallConfigured)
        {
            // Without a configured fall its length counts as zero, leaving just the one-second
            // pause.
            level.Animation.anims.RemoveAll(a => a.animState == AnimState.Dead);
        }

        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(2);
        float diedAt = level.Game.Host.Time.Time;
        level.Controller.SetPlayerState(PlayerState.Dead);

        // The attempt counts at once; the screen waits for the fall.
        Assert.Equal(1, InGameData.GameplayNum);
        Assert.True(level.Game.LogCapture.Contains(LogLevel.Info, "3"));
        Assert.True(level.Game.Host.RunUntil(() => _failScreen.IsOpen, delay + 0.5f));
        float waited = level.Game.Host.Time.Time - diedAt;
        // The screen may not come early, and may be late by at most 1/30 s, which is two frames.
        Assert.InRange(waited, delay, delay + (1f / 30f));
    }

    [Fact]
    public void A_second_death_in_the_same_run_asks_for_no_second_fail_screen()
    {
        using var level = Start();
        level.Controller.SetPlayerState(PlayerState.Walking);
        level.Frames(2);

        level.Controller.SetPlayerState(PlayerState.Dead);
        level.Frames(1);
        // Motion is switched on again by hand: the repeated death must still stop it, though it
        // adds no attempt and no second request.
        level.Movement.IsMoving = true;
        level.Controller.SetPlayerState(PlayerState.Dead);
        level.Game.Host.RunSeconds(3f);

        Assert.Equal(1, InGameData.GameplayNum);
        Assert.Equal(1, level.Game.LogCapture.Count(LogLevel.Info, "3"));
        Assert.False(level.Movement.IsMoving);
        Assert.True(_failScreen.IsOpen);
    }

    [Fact]
    public void StartEOL1_ends_the_run_with_full_progress()
    {
        using var level = Start(startEol1Z: 5f);
        // -1 is no real progress, so the 1 checked below can only have come through the event.
        float progress = -1f;
        EventDispatcher.Register(EventId.UpdateLevelProgress, p => progress = p.AsFloat());
        GameManager.Instance!.StartGame();
        // StartGame itself sets the player walking, with no step needed.
        Assert.Equal(PlayerState.Walking, level.Controller.State);
        Assert.True(GameManager.Instance.IsPlaying);

        Assert.True(level.Game.Host.RunUntil(() => level.Movement.IsMovingForward, 2f));

        Assert.False(GameManager.Instance.IsPlaying);
        Assert.Equal(1f, progress);
        Assert.Equal(0f, GameManager.Instance.TotalHeight);
    }
}
