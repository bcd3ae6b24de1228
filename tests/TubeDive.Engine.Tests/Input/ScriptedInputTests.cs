using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Input;

public sealed class ScriptedInputTests : IDisposable
{
    private readonly GameHost _host = TestHosts.Empty();

    public void Dispose() => _host.Dispose();

    private ScriptedInput Script => _host.Headless().Script;

    private InputState Input => _host.Input;

    private string Pointer() => $"{(Input.GetMouseButtonDown(0) ? "down " : "")}{(Input.GetMouseButton(0) ? "held " : "")}{(Input.GetMouseButtonUp(0) ? "up " : "")}".TrimEnd();

    private string KeyState(Key key) => $"{(Input.GetKeyDown(key) ? "down " : "")}{(Input.GetKey(key) ? "held " : "")}{(Input.GetKeyUp(key) ? "up " : "")}".TrimEnd();

    [Fact]
    public void A_press_is_seen_down_for_exactly_one_frame_then_held_then_up_once()
    {
        var seen = new List<string>();

        Script.PointerDown(new Vector2(100f, 200f));
        _host.Step(0.02f);
        seen.Add(Pointer());
        Assert.Equal(new Vector3(100f, 200f, 0f), Input.MousePosition);

        _host.Step(0.02f);
        seen.Add(Pointer());
        Script.PointerMove(new Vector2(150f, 250f));
        _host.Step(0.02f);
        seen.Add(Pointer());
        Assert.Equal(new Vector3(150f, 250f, 0f), Input.MousePosition);

        Script.PointerUp();
        _host.Step(0.02f);
        seen.Add(Pointer());
        _host.Step(0.02f);
        seen.Add(Pointer());

        Assert.Equal(new[] { "down held", "held", "held", "up", "" }, seen);
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void A_click_or_a_press_and_release_between_two_frames_gives_down_and_up_in_one_frame()
    {
        Script.Click(new Vector2(10f, 20f));
        _host.Step(0.02f);
        Assert.Equal("down up", Pointer());
        Assert.Equal(new Vector3(10f, 20f, 0f), Input.MousePosition);

        Script.PointerDown(new Vector2(30f, 40f));
        Script.PointerUp();
        _host.Step(0.02f);
        Assert.Equal("down up", Pointer());

        _host.Step(0.02f);
        Assert.Equal("", Pointer());
    }

    [Fact]
    public void Keys_have_the_same_edges_as_the_pointer_and_do_not_mix_with_each_other()
    {
        var seen = new List<string>();

        Script.KeyDown(Key.Space);
        _host.Step(0.02f);
        seen.Add(KeyState(Key.Space));
        Script.KeyDown(Key.Space);
        Script.TapKey(Key.Escape);
        _host.Step(0.02f);
        seen.Add(KeyState(Key.Space));
        seen.Add(KeyState(Key.Escape));
        Script.KeyUp(Key.Space);
        _host.Step(0.02f);
        seen.Add(KeyState(Key.Space));
        seen.Add(KeyState(Key.Escape));
        _host.Step(0.02f);
        seen.Add(KeyState(Key.Space));

        Assert.Equal(new[] { "down held", "held", "down up", "up", "", "" }, seen);
        Assert.Equal("", KeyState(Key.A));
    }

    [Fact]
    public void Typed_text_is_seen_by_one_frame_only()
    {
        Script.Type("hé");
        Script.Type("llo");
        _host.Step(0.02f);
        Assert.Equal("héllo", Input.InputString);

        _host.Step(0.02f);
        Assert.Equal("", Input.InputString);
    }
}
