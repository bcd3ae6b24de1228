using TubeDive.Engine.Desktop;

namespace TubeDive.Desktop.Tests;

public sealed class FullscreenShortcutTests
{
    /// <summary>
    /// Each frame is "keys=>outcome". Keys: alt (Alt held), press (Enter goes down),
    /// hold (Enter stays down), f11 (F11 goes down), idle (nothing). Outcome: toggle, hide
    /// (Enter kept from the game), or nothing.
    /// </summary>
    [Theory]
    [InlineData("alt+press=>toggle+hide alt+hold=>hide hold=>hide idle=>hide idle=> press=> hold=> idle=>")]
    [InlineData("press=> hold=> alt+hold=> idle=>")]
    [InlineData("f11=>toggle idle=> f11=>toggle")]
    [InlineData("alt+press=>toggle+hide idle=>hide alt+press=>toggle+hide idle=>hide idle=>")]
    [InlineData("alt=> alt+f11=>toggle alt=>")]
    public void Toggles_on_F11_and_Alt_Enter_and_keeps_that_Enter_from_the_game(string script)
    {
        var shortcut = new FullscreenShortcut();
        int frame = 0;
        foreach (string step in script.Split(' '))
        {
            frame++;
            string[] parts = step.Split("=>");
            var keys = parts[0].Split('+');
            var outcome = parts[1].Split('+', StringSplitOptions.RemoveEmptyEntries);
            bool pressed = keys.Contains("press");

            bool toggled = shortcut.Update(
                altHeld: keys.Contains("alt"),
                enterHeld: pressed || keys.Contains("hold"),
                enterPressed: pressed,
                f11Pressed: keys.Contains("f11"));

            Assert.True(outcome.Contains("toggle") == toggled, $"frame {frame} ({step}): toggled {toggled}");
            Assert.True(outcome.Contains("hide") == shortcut.HidesEnter, $"frame {frame} ({step}): hides Enter {shortcut.HidesEnter}");
        }
    }
}
