/*
 * Drives a UIInputField through simulated frames and checks its text, caret, events and drawing.
 * Fixture builds a scene with one field and two lists that record OnValueChanged and OnEndEdit, so
 * a test can compare the whole event history at the end. Keys and typed characters go through
 * UIScene, which runs a frame per call, and reach the field only after a click has focused it.
 * Assigning Text in code needs no focus.
 */
using System.Numerics;

namespace Zorvek.Engine.Tests.UI;

public class UIInputFieldTests
{
    /// <summary>A field at (100, 100), 400×50, 10 px padding, with text 10 px per character so
    /// caret places are easy to read.</summary>
    private static (UIScene Scene, UIInputField Field, List<string> Changes, List<string> Ends) Fixture(int limit = 0)
    {
        var s = new UIScene();
        s.Rt.Host.MeasureText = static (text, size) => text.Length * 10f;
        var canvas = s.Canvas();
        var o = s.Node(canvas, "name", 100, 100, 400, 50);
        o.AddComponent<UIImage>();
        var field = o.AddComponent<UIInputField>();
        field.Padding = 10;
        field.FontSize = 20;
        // Zero means no limit: tests that keep the default hold "abcdef" uncut.
        field.CharacterLimit = limit;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        return (s, field, changes, ends);
    }

    [Fact]
    public void Typing_editing_and_caret_moves()
    {
        var (s, field, changes, ends) = Fixture(limit: 8);

        s.Type("ignored"); // not focused yet
        s.Click(s.At(300, 125));
        Assert.True(field.IsFocused);

        // Type queues the characters and then runs a single frame, so five letters give one change
        // event, "hello", and not five.
        s.Type("hello");
        s.Type("world");            // only three fit
        Assert.Equal("hellowor", field.Text);
        s.Key(Key.Backspace);
        s.Key(Key.Home);
        s.Type("X");
        Assert.Equal("Xhellowo", field.Text);
        s.Type("Y");                // full
        s.Key(Key.Right);
        s.Key(Key.Delete);          // removes the 'e' after the caret
        s.Key(Key.Left);
        s.Key(Key.Left);
        s.Key(Key.Left);            // stops at the start
        s.Type("_");
        s.Key(Key.End);
        s.Type("!");

        // Only real edits are listed: the unfocused typing, the refused "Y" and "!" and the caret
        // keys add no entry. Delete leaves seven characters, which is why "_" still fits under the
        // limit of eight.
        Assert.Equal(new[] { "hello", "hellowor", "hellowo", "Xhellowo", "Xhllowo", "_Xhllowo" }, changes);
        Assert.Equal("_Xhllowo", field.Text);
        Assert.Empty(ends);

        s.Key(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "_Xhllowo" }, ends);
    }

    [Fact]
    public void A_click_elsewhere_ends_the_edit_and_the_next_click_places_the_caret()
    {
        var (s, field, _, ends) = Fixture();
        field.Text = "abcdef";

        // This first edit changes nothing, yet losing focus must still report the text through
        // OnEndEdit.
        s.Click(s.At(300, 125));
        s.Click(s.At(900, 600)); // empty space
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "abcdef" }, ends);

        // Text starts at x = 110; 10 px per character, so x = 143 is nearest the gap after "abc".
        s.Click(s.At(143, 125));
        Assert.True(field.IsFocused);
        Assert.Equal(3, field.CaretPosition);
        s.Type("+");
        Assert.Equal("abc+def", field.Text);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_measured_text_before_it()
    {
        var (s, field, _, _) = Fixture();
        field.Text = "abcdef";
        s.Click(s.At(300, 125));
        s.Key(Key.Home);
        s.Key(Key.Right);
        s.Key(Key.Right);

        // The caret is taken to be the last Rect command, so anything drawn as a Rect after it
        // would break this lookup.
        var caret = s.Draw().FindLast(c => c.Kind == UIDrawKind.Rect);
        Assert.Equal(130f, caret.Rect.Center.X, 3); // 110 + "ab" (20 px)
        // The caret is as tall as FontSize and centred in the field: 100 + 50 / 2 = 125.
        Assert.Equal(20f, caret.Rect.Height, 3);
        Assert.Equal(125f, caret.Rect.Center.Y, 3);
    }

    [Fact]
    public void The_placeholder_shows_while_empty()
    {
        var (s, field, _, _) = Fixture();
        field.Placeholder = "Your name";

        Assert.Contains(s.Draw(), c => c.Text == "Your name");
        field.Text = "Sara";
        var texts = s.Draw().FindAll(c => c.Kind == UIDrawKind.Text);
        // Single also proves that the placeholder is gone, since it would be a second Text
        // command.
        Assert.Equal("Sara", Assert.Single(texts).Text);
    }

    [Fact]
    public void Text_set_in_code_is_cut_to_the_limit()
    {
        var (_, field, changes, _) = Fixture(limit: 4);
        field.Text = "abcdefgh";
        Assert.Equal("abcd", field.Text);
        // The event fires once and carries the text after the cut, not the string that was
        // assigned.
        Assert.Equal(new[] { "abcd" }, changes);
        Assert.Throws<ArgumentOutOfRangeException>(() => field.CharacterLimit = -1);
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_kept_whole()
    {
        var (s, field, _, _) = Fixture(limit: 3);
        s.Click(s.At(300, 125));

        // UIScene.Type sends UTF-16 units one by one, so the field receives the two surrogates
        // separately and has to judge them as a pair.
        s.Type("ab\U0001F600");       // the pair would make four units: refused whole
        Assert.Equal("ab", field.Text);
        // Removing "b" leaves one unit, and 1 + 2 just meets the limit of three. The caret then
        // stands at 3, and one Left takes it to 1.
        s.Key(Key.Backspace);
        s.Type("\U0001F600");
        Assert.Equal("a\U0001F600", field.Text);
        s.Key(Key.Left);                // steps over both halves
        Assert.Equal(1, field.CaretPosition);
        s.Key(Key.End);
        s.Key(Key.Backspace);
        Assert.Equal("a", field.Text);
    }
}
