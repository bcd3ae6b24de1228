/*
 * Checks how the window size is remembered between runs, in two halves. WindowSizeMemory is fed
 * one size per frame and reports a settled size through a callback, which the tests collect in a
 * list, so no window is needed. GameSettings then stores such values in the settings file of a
 * temporary folder and reads them back.
 */
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Storage;

namespace TubeDive.Desktop.Tests;

public sealed class WindowSizeMemoryTests
{
    [Fact]
    public void A_size_is_saved_once_it_has_held_and_a_drag_saves_only_where_it_stops()
    {
        var saved = new List<(int, int)>();
        // The first two arguments count as the size already saved, so only a different one can
        // cause a save.
        var memory = new WindowSizeMemory(540, 960, (w, h) => saved.Add((w, h)));

        // Dragging through sizes, a frame each: nothing settles.
        for (int w = 541; w < 600; w++)
        {
            // Widths 541 to 599 are seen once each, and every change starts the wait for a steady
            // size again.
            memory.Observe(w, 960, fullScreen: false);
        }

        Assert.Empty(saved);
        // Runs SettleFrames + 1 times: one call brings in the new size and SettleFrames more find
        // it unchanged.
        for (int i = 0; i <= WindowSizeMemory.SettleFrames; i++)
        {
            memory.Observe(600, 1000, fullScreen: false);
        }

        Assert.Equal(new[] { (600, 1000) }, saved);

        // Holding on does not save again; full screen is never remembered.
        for (int i = 0; i < 3 * WindowSizeMemory.SettleFrames; i++)
        {
            // The full-screen size is offered often enough to settle but interleaved with the
            // window size, and neither leads to a second save.
            memory.Observe(600, 1000, fullScreen: false);
            memory.Observe(1920, 1080, fullScreen: true);
        }

        Assert.Single(saved);
    }

    [Fact]
    public void A_size_still_settling_is_saved_when_the_window_closes()
    {
        var saved = new List<(int, int)>();
        var memory = new WindowSizeMemory(540, 960, (w, h) => saved.Add((w, h)));
        // One observation is too short to settle, so the save comes from Flush; the second Flush
        // finds nothing waiting.
        memory.Observe(700, 900, fullScreen: false);
        memory.Flush();
        memory.Flush();
        Assert.Equal(new[] { (700, 900) }, saved);

        // Back at the saved size: nothing is waiting.
        var again = new WindowSizeMemory(540, 960, (w, h) => saved.Add((w, h)));
        again.Observe(540, 960, fullScreen: false);
        again.Flush();
        // Both memories write to the same list, so its single entry is still the one from the
        // first.
        Assert.Single(saved);
    }

    [Fact]
    public void Saved_values_land_in_settings_json_beside_the_others_and_load_back()
    {
        using var data = new TempDirectory();
        // The width is there to be replaced and the address to survive, which shows that saving
        // merges into the file.
        File.WriteAllText(data.File(GameSettings.FileName), """{"feedback_url":"https://example.invalid/f","window_width":400}""");

        Assert.True(GameSettings.SaveValues(data.Path, new[] { new KeyValuePair<string, int>("window_width", 720), new KeyValuePair<string, int>("window_height", 1280) }));

        // The lookup answers null for any name, so the values checked here come from the file.
        GameSettings settings = GameSettings.Load(data.Path, _ => null);
        Assert.Equal((720, 1280), (settings.WindowWidth, settings.WindowHeight));
        Assert.Equal("https://example.invalid/f", settings.FeedbackUrl);
        Assert.False(File.Exists(data.File(GameSettings.FileName + ".tmp")));
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_before_the_size_is_saved_and_an_unwritable_folder_is_reported_not_thrown()
    {
        using var data = new TempDirectory();
        // JSON cut off in the middle of a name cannot be parsed, so there is nothing to merge the
        // new width into.
        File.WriteAllText(data.File(GameSettings.FileName), "{\"window_wid");
        Assert.True(GameSettings.SaveValues(data.Path, new[] { new KeyValuePair<string, int>("window_width", 600) }));
        Assert.Equal(600, GameSettings.Load(data.Path, _ => null).WindowWidth);
        // The end of the copy's name varies, hence the pattern; Single also demands that just one
        // copy was made.
        string aside = Assert.Single(Directory.GetFiles(data.Path, GameSettings.FileName + ".corrupt-*"));
        Assert.Equal("{\"window_wid", File.ReadAllText(aside));

        // A data "folder" that is a file cannot take the settings.
        string notAFolder = data.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        Assert.False(GameSettings.SaveValues(notAFolder, new[] { new KeyValuePair<string, int>("window_width", 600) }));
    }
}
