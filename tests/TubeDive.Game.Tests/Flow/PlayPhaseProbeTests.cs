using TubeDive.Game.Bot;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

/// <summary>
/// The phase of play the frame-time log records, read frame by frame from the real game played
/// by the bot: each stretch named once, in the order play goes through them, with the closing
/// frames of a result screen still counted as that screen.
/// </summary>
public sealed class PlayPhaseProbeTests
{
    [Fact]
    public void A_won_level_goes_from_the_menu_through_run_ladder_jump_and_dive_to_the_complete_screen_and_on()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        var probe = new PlayPhaseProbe(game.Host);

        List<string> seen = PhasesUntil(game, bot, probe, () => bot.FinishedLevels == 1 && GameManager.Instance is { IsPlaying: true });

        Assert.Equal(
            new[] { PlayPhase.Loading, PlayPhase.Main, PlayPhase.Run, PlayPhase.Ladder, PlayPhase.Jump, PlayPhase.Dive, PlayPhase.Complete, PlayPhase.Main, PlayPhase.Run },
            seen);
    }

    [Fact]
    public void A_fall_stays_in_the_run_until_the_fail_screen_which_lasts_until_the_level_starts_again()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        var probe = new PlayPhaseProbe(game.Host);
        PhasesUntil(game, bot, probe, () => GameManager.Instance is { IsPlaying: true });

        GameHelper.Instance!.Player!.SetPlayerState(PlayerState.Dead);
        List<string> seen = PhasesUntil(game, bot, probe, () => bot.FinishedLevels == 1 && GameManager.Instance is { IsPlaying: true });

        Assert.Equal(new[] { PlayPhase.Run, PlayPhase.Fail, PlayPhase.Main, PlayPhase.Run }, seen);
    }

    [Fact]
    public void A_pause_is_its_own_phase_and_asking_allocates_nothing()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        var bot = new AutoplayBot(game.Host, game.Backend.Script);
        var probe = new PlayPhaseProbe(game.Host);
        PhasesUntil(game, bot, probe, () => GameManager.Instance is { IsPlaying: true });

        PauseController.Instance!.Pause();
        game.Step();
        Assert.Equal(PlayPhase.Pause, probe.Current());
        PauseController.Instance!.Resume();
        game.Step();
        Assert.Equal(PlayPhase.Run, probe.Current());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            _ = probe.Current();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Plays frame by frame until done() holds (at most ten minutes of game time); each phase
    // is listed once per stretch of frames.
    private static List<string> PhasesUntil(GameTestHost game, AutoplayBot bot, PlayPhaseProbe probe, Func<bool> done)
    {
        var seen = new List<string>();
        for (int frame = 0; frame < 600 * 60; frame++)
        {
            bot.Update();
            game.Step();
            while (bot.TryTakeOutcome(out _))
            {
            }

            string phase = probe.Current();
            if (seen.Count == 0 || seen[^1] != phase)
            {
                seen.Add(phase);
            }

            if (done())
            {
                return seen;
            }
        }

        throw new Xunit.Sdk.XunitException("play never got there; phases seen: " + string.Join(", ", seen));
    }
}
