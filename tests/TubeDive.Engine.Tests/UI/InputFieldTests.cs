/*
 * Checks a single-line text field: typing, deleting, caret movement, filtering, the character
 * limit, focus, keyboard ownership and caret drawing. The nested Comment class builds the field
 * with its value and placeholder texts, records its events, and offers Focus, Type and Tap, of
 * which the last two queue scripted input and step a frame to deliver it. A field takes input only
 * while focused, so tests call Focus before typing. Positions such as CaretPosition count UTF-16
 * units, while deletion, caret steps and the limit work on whole visible characters.
 */
using System.Numerics;
using TubeDive.Engine.Input;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// One visible character made of two UTF-16 units, so the caret moves by 2 across it.
    /// </summary>
    private const string ThumbsUp = "\U0001F44D";
    /// <summary>
    /// Two surrogate pairs held together by a zero-width joiner: five UTF-16 units that must behave
    /// as one character.
    /// </summary>
    private const string Technologist = "\U0001F469\u200D\U0001F4BB";

    /// <summary>A comment field (800×120 at the canvas centre) with its value text and placeholder, and what its events saw.</summary>
    private sealed class Comment : IDisposable
    {
        /// <summary>
        /// A limit of 0 leaves the length unrestricted, as the tests that type long strings with
        /// the default rely on.
        /// </summary>
        public Comment(int limit = 0)
        {
            Ui = new UiScene();
            // This image is what a pointer press hits; the field sits on the same object and the
            // two texts are its children.
            var background = Ui.AddImage("feedback", Vector2.Zero, new Vector2(800f, 120f));
            Field = background.GameObject.AddComponent<InputField>();
            Value = Ui.Element("text", Vector2.Zero, Vector2.Zero, background.Transform).GameObject.AddComponent<Text>();
            Value.RectTransform.StretchToParent();
            Value.Alignment = UiAlignment.Left;
            // Caret tests depend on this size and on the left alignment: a character is 0.55 × 40
            // = 22 pixels wide, counted from the field's left edge.
            Value.FontSize = 40f;
            Hint = Ui.Element("hint", Vector2.Zero, Vector2.Zero, background.Transform).GameObject.AddComponent<Text>();
            Hint.RectTransform.StretchToParent();
            Hint.Value = "Your comment";
            Field.TextComponent = Value;
            Field.Placeholder = Hint;
            Field.CharacterLimit = limit;
            Field.OnValueChanged.AddListener(v => Changes.Add(v));
            Field.OnEndEdit.AddListener(v => Ends.Add(v));
            Ui.Step();
        }

        public UiScene Ui { get; }

        public InputField Field { get; }

        public Text Value { get; }

        public Text Hint { get; }

        public List<string> Changes { get; } = new();

        public List<string> Ends { get; } = new();

        /// <summary>
        /// Presses the centre of the field, which for short texts is to the right of the last
        /// character.
        /// </summary>
        public void Focus() => Ui.Click(Ui.Screen(Vector2.Zero));

        public void Type(string text)
        {
            Ui.Script.Type(text);
            Ui.Step();
        }

        public void Tap(Key key)
        {
            Ui.Script.TapKey(key);
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData("Привет, мир")]
    [InlineData("你好，世界")]
    [InlineData("nice " + ThumbsUp)]
    [InlineData("𠀀𠀁 (CJK beyond the basic plane)")]
    public void Typed_text_of_any_script_arrives_whole_and_is_shown(string typed)
    {
        using var c = new Comment();
        c.Focus();

        c.Type(typed);

        Assert.Equal(typed, c.Field.Text);
        Assert.Equal(typed, c.Value.Value);
        Assert.Equal(typed.Length, c.Field.CaretPosition);
        // The whole string is expected as one change, not one per character or per UTF-16 unit.
        Assert.Equal(new[] { typed }, c.Changes);
        Assert.False(c.Hint.Enabled);
    }

    /// <summary>
    /// The rows cover a surrogate pair, a joined sequence, a letter with a combining accent, and
    /// plain two-byte letters; one key press must take away the entire last character in each.
    /// </summary>
    [Theory]
    [InlineData("a" + ThumbsUp, "a")]
    [InlineData("a" + Technologist, "a")]
    [InlineData("ae\u0301", "a")]
    [InlineData("да", "д")]
    [InlineData("𠀀", "")]
    public void Backspace_removes_one_whole_character_and_never_half_a_surrogate_pair(string typed, string left)
    {
        using var c = new Comment();
        c.Focus();
        c.Type(typed);

        c.Tap(Key.Backspace);

        Assert.Equal(left, c.Field.Text);
        Assert.Equal(left.Length, c.Field.CaretPosition);
        Assert.DoesNotContain(c.Field.Text, char.IsSurrogate);
    }

    [Fact]
    public void The_caret_steps_over_whole_characters_and_edits_happen_at_the_caret()
    {
        using var c = new Comment();
        c.Focus();
        // Four UTF-16 units: "a" at 0, the emoji at 1 and 2, "b" at 3. The valid caret positions
        // are therefore 0, 1, 3 and 4.
        c.Type("a" + ThumbsUp + "b");

        c.Tap(Key.Left);
        Assert.Equal(3, c.Field.CaretPosition);
        c.Tap(Key.Left);
        Assert.Equal(1, c.Field.CaretPosition);
        c.Tap(Key.Left);
        // One step more than there are characters, to show that the caret stops at 0.
        c.Tap(Key.Left);
        Assert.Equal(0, c.Field.CaretPosition);
        c.Tap(Key.Right);
        c.Tap(Key.Right);
        Assert.Equal(3, c.Field.CaretPosition);

        // Inserted at 3, between the emoji and "b"; the caret moves to 4, so the following Delete
        // removes "b".
        c.Type("x");
        Assert.Equal("a" + ThumbsUp + "xb", c.Field.Text);
        c.Tap(Key.Delete);
        Assert.Equal("a" + ThumbsUp + "x", c.Field.Text);
        // The caret is at the end now, where Delete and Right have nothing to act on.
        c.Tap(Key.Delete);
        c.Tap(Key.Right);
        Assert.Equal("a" + ThumbsUp + "x", c.Field.Text);
        Assert.Equal(4, c.Field.CaretPosition);

        // Position 2 would split the emoji's surrogate pair, so the caret goes back to the start
        // of it.
        c.Field.CaretPosition = 2;
        Assert.Equal(1, c.Field.CaretPosition);
    }

    [Fact]
    public void The_character_limit_counts_what_the_player_sees_and_cuts_typing_and_pasting()
    {
        using var c = new Comment(limit: 5);
        c.Focus();

        c.Type("abc" + ThumbsUp + "def");
        // Five visible characters but six UTF-16 units; "ef" no longer fits.
        Assert.Equal("abc" + ThumbsUp + "d", c.Field.Text);
        c.Type("z");
        Assert.Equal("abc" + ThumbsUp + "d", c.Field.Text);

        c.Tap(Key.Backspace);
        c.Tap(Key.Backspace);
        // After two deletions three characters remain, which leaves room for two of these three,
        // although each takes five units.
        c.Type(Technologist + Technologist + Technologist);
        Assert.Equal("abc" + Technologist + Technologist, c.Field.Text);

        c.Field.Text = "0123456789";
        Assert.Equal("01234", c.Field.Text);
        // Lowering the limit cuts the text already in the field, without any further typing.
        c.Field.CharacterLimit = 2;
        Assert.Equal("01", c.Field.Text);
    }

    /// <summary>
    /// CR followed by LF counts as one break, yet two LFs give two spaces. Backspace, bell and
    /// escape characters inside typed text vanish without leaving a space.
    /// </summary>
    [Theory]
    [InlineData("next\tline", "next line")]
    [InlineData("one\r\ntwo", "one two")]
    [InlineData("one\ntwo\rthree", "one two three")]
    [InlineData("one\n\ntwo", "one  two")]
    [InlineData("a\vb\fc\u0085d\u2028e\u2029f", "a b c d e f")]
    [InlineData("end\r\n", "end ")]
    [InlineData("a\bb\u0007c\u001Bd", "abcd")]
    public void Tabs_and_line_breaks_become_one_space_each_and_other_control_characters_are_dropped(string typed, string kept)
    {
        using var c = new Comment();
        c.Focus();

        c.Type(typed);

        Assert.Equal(kept, c.Field.Text);
        Assert.Equal(kept.Length, c.Field.CaretPosition);
    }

    [Fact]
    public void Halves_of_surrogate_pairs_that_arrive_alone_are_not_kept()
    {
        using var c = new Comment();
        c.Focus();

        // The "d" keeps the two halves apart, so neither has a partner. The tab after the stray
        // half still becomes a space, and the complete pair at the end survives.
        c.Type("\uD83D" + "d" + "\uDC4D\t" + ThumbsUp);

        Assert.Equal("d " + ThumbsUp, c.Field.Text);
    }

    [Fact]
    public void A_pasted_break_takes_one_place_of_the_character_limit()
    {
        using var c = new Comment(limit: 7);
        c.Focus();

        c.Type("ab\r\ncd\tef");

        // The break and the tab take one place each: 2 + 1 + 2 + 1 + 1 = 7. Counting CR and LF
        // separately would have cost the "e" as well.
        Assert.Equal("ab cd e", c.Field.Text);
    }

    [Fact]
    public void Focus_comes_with_a_press_inside_and_goes_with_a_press_elsewhere_or_enter()
    {
        using var c = new Comment();

        // Typed before any press, so the text has no field to go to.
        c.Type("ignored");
        Assert.Equal(string.Empty, c.Field.Text);
        Assert.False(c.Ui.UI.IsEditingText);

        c.Focus();
        Assert.True(c.Field.IsFocused);
        Assert.Same(c.Field, c.Ui.UI.FocusedField);
        c.Type("hi");

        // The field reaches 60 up from the centre, so a press 600 up is outside and ends the edit
        // with "hi".
        c.Ui.Click(c.Ui.Screen(new Vector2(0f, 600f)));
        Assert.False(c.Field.IsFocused);
        c.Type("!");
        Assert.Equal(new[] { "hi" }, c.Ends);

        c.Focus();
        // Typing continues after the existing text, which is kept when focus is lost and regained.
        c.Type("!");
        c.Tap(Key.Enter);
        Assert.False(c.Ui.UI.IsEditingText);
        Assert.Equal(new[] { "hi", "hi!" }, c.Ends);

        c.Focus();
        // Hiding the object also drops the focus and reports a third end of editing.
        c.Field.GameObject.SetActive(false);
        Assert.Null(c.Ui.UI.FocusedField);
        Assert.Equal(3, c.Ends.Count);
    }

    /// <summary>Counts the frames in which the game's key reads saw <see cref="Watched"/>.</summary>
    private sealed class KeyWatcher : Engine.Scenes.Component
    {
        public Key Watched { get; set; }

        public int Downs { get; private set; }

        public int HeldFrames { get; private set; }

        protected internal override void Update()
        {
            // Adds one for a frame in which the key went down; the line below adds one for every
            // frame in which it is held.
            Downs += Input.GetKeyDown(Watched) ? 1 : 0;
            HeldFrames += Input.GetKey(Watched) ? 1 : 0;
        }
    }

    [Theory]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Backspace, false)]
    [InlineData(Key.A, false)]
    [InlineData(Key.Left, false)]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, true)]
    public void While_the_field_has_the_keyboard_no_other_code_sees_a_key(Key key, bool endsTyping)
    {
        using var c = new Comment();
        var watcher = c.Ui.Host.SceneManager.ActiveScene.CreateObject("watcher").AddComponent<KeyWatcher>();
        watcher.Watched = key;
        c.Focus();
        // Gives the editing keys something to work on before the tested key is tapped.
        c.Type("ab");

        c.Tap(key);
        // Holds for Enter and Escape too: the press that ends typing is itself kept from the game.
        Assert.Equal(0, watcher.Downs);
        Assert.Equal(!endsTyping, c.Field.IsFocused);
        if (!endsTyping)
        {
            // Holding the key over several frames checks the held state as well as the moment of
            // the press.
            c.Ui.Script.KeyDown(key);
            c.Ui.Step(3);
            c.Ui.Script.KeyUp(key);
            c.Ui.Step();
            Assert.Equal(0, watcher.Downs);
            Assert.Equal(0, watcher.HeldFrames);
            // The keyboard stays taken with the key already up, because it follows the focus and
            // not the key.
            Assert.True(c.Ui.Host.Input.IsKeyboardTakenByText);

            // A press elsewhere lets go of the field.
            c.Ui.Click(c.Ui.Screen(new Vector2(0f, 600f)));
        }

        // Once the field has let go, the keys are everyone's again from the next frame on.
        c.Ui.Step();
        Assert.False(c.Ui.Host.Input.IsKeyboardTakenByText);
        // The earlier presses were not counted, so this one must bring the count to exactly 1.
        c.Tap(key);
        Assert.Equal(1, watcher.Downs);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_value_is_empty()
    {
        using var c = new Comment();
        Assert.True(c.Hint.Enabled);

        c.Focus();
        c.Type("ok");
        Assert.False(c.Hint.Enabled);
        Assert.DoesNotContain(c.Ui.Draws(), d => ReferenceEquals(d.Source, c.Hint));

        c.Tap(Key.Backspace);
        c.Tap(Key.Backspace);
        Assert.True(c.Hint.Enabled);
        // Emptying the field is reported as a change to the empty string, and that is also when
        // the placeholder returns.
        Assert.Equal(new[] { "ok", "o", string.Empty }, c.Changes);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_value_beside_the_character_before_it_and_blinks()
    {
        using var c = new Comment();
        c.Focus();
        c.Type("ab" + ThumbsUp);
        // Puts the caret between "b" and the emoji, so two characters lie to its left.
        c.Tap(Key.Left);

        var draws = c.Ui.Draws();
        int value = draws.FindIndex(d => ReferenceEquals(d.Source, c.Value));
        // The caret must directly follow the value text in the list in order to be drawn over it.
        var caret = draws[value + 1];

        // The field's left edge is at 140; each character is 0.55 em wide at 40 px.
        Assert.Equal(UiDrawKind.Caret, caret.Kind);
        Assert.Same(c.Field, caret.Source);
        Assert.Equal(140f + (2 * 22f), caret.ScreenRect.X + (caret.ScreenRect.Width * 0.5f), 3);
        Assert.Equal(960f - 20f, caret.ScreenRect.Y, 3);
        Assert.Equal(40f, caret.ScreenRect.Height, 3);

        // Shown for the first half of each second after the last edit, hidden for the second.
        c.Ui.Step(31);
        Assert.DoesNotContain(c.Ui.Draws(), d => d.Kind == UiDrawKind.Caret);
        // Makes 61 frames since the caret last moved, just over a second at 60 frames a second, so
        // the next visible half has begun.
        c.Ui.Step(30);
        Assert.Contains(c.Ui.Draws(), d => d.Kind == UiDrawKind.Caret);
    }

    [Fact]
    public void A_press_on_the_focused_field_puts_the_caret_at_the_nearest_character_boundary()
    {
        using var c = new Comment();
        c.Focus();
        c.Type("abcd");

        // 140 + 2 characters of 22 px, a little to the right of the boundary.
        c.Ui.Click(new Vector2(140f + 44f + 6f, 960f));

        // Typing left the caret at 4. The press is 50 pixels into the text, and 50 / 22 is about
        // 2.3, so the nearest boundary is 2.
        Assert.Equal(2, c.Field.CaretPosition);
        Assert.True(c.Field.IsFocused);
    }
}
