/*
 * Rebinds the runner's moves and checks that the tutorial prompts follow, both in what the key cap
 * shows and in which input they accept. Cap reads the on-screen hand, and Bind changes a binding
 * and insists that it worked. Two tests play real prompts through TutorialPlay, while the last
 * shows the hand straight from the main menu to check the cap's look and layout. Bindings are
 * changed inside WithFreshSettings, before the run starts or the hand is shown.
 */
using Zorvek.Engine;
using static Zorvek.Game.RunnerHandler;
using static Zorvek.Game.Tests.Controls.ControlsPlay;

namespace Zorvek.Game.Tests.Training;

/// <summary>The tutorial with the moves on keys of the player's choice: each prompt's cap shows the
/// key its move is bound to, and the prompt takes what the runner takes in a run — the bound key
/// and the gamepad's buttons, not the arrow once the move is on another key.</summary>
public class ReboundPromptTests
{
    private static RunnerHandler R => TutorialPlay.Runner;
    /// <summary>
    /// Names the hand's child group for a gesture. Anything other than up or right falls to "Down",
    /// so a new gesture would need its own arm.
    /// </summary>
    private static string GroupOf(InputType input) => input switch { InputType.up => "Up", InputType.right => "Right", _ => "Down" };

    /// <summary>
    /// Checks the result, so a refused rebinding fails here and not later as a puzzling prompt.
    /// </summary>
    private static void Bind(GameSession s, BoundAction move, Key key) =>
        Assert.Equal(RebindResult.done, KeyBindings.Rebind(move, key, s.Runtime.Log));

    /// <summary>What the cap of the gesture's key shows: the arrow's turn, or the key's name.</summary>
    private static (bool Arrow, float Turn, string? Name) Cap(GameSession s, InputType input)
    {
        // For InputType.up the path is "Up/Keys". The turn is read even when the arrow is hidden,
        // so it means something only if Arrow is true; Name is null when the label is missing or
        // inactive.
        var cap = s.UI._trainingHand!.Find(GroupOf(input) + "/Keys")!;
        var arrow = cap.Find("Icon")!;
        var name = cap.Find("Name");
        return (arrow.ActiveSelf, arrow.GetComponent<UIRect>()!.Rotation, name is { ActiveSelf: true } ? name.GetComponent<UILabel>()!.Text : null);
    }

    [Fact]
    public void With_every_move_rebound_each_prompt_shows_its_bound_key_ignores_the_arrow_and_goes_on_with_the_bound_key()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            Bind(s, BoundAction.jump, Key.W);
            Bind(s, BoundAction.dash, Key.D);
            Bind(s, BoundAction.tackle, Key.S);
            TutorialPlay.StartRun(s);
            var seen = new List<InputType>();
            for (int p = 0; p < 5; p++)
            {
                var awaited = TutorialPlay.ToNextPrompt(s) ?? throw new InvalidOperationException($"no prompt {p}: {s.State()}");
                seen.Add(awaited);
                s.Host.RunFrame();
                var expected = awaited switch { InputType.up => "W", InputType.right => "D", _ => "S" };
                Assert.Equal((false, expected), (Cap(s, awaited).Arrow, Cap(s, awaited).Name));

                // The arrow has to be tried first, while the prompt still waits; once the bound
                // key lets the runner go, there is no prompt left to refuse it. The 30 frames
                // leave time for a late reaction to show.
                s.Host.PressKey(TutorialPlay.ArrowFor(awaited));
                s.Host.RunFrames(30);
                Assert.True(TutorialPlay.AtPrompt(R), $"{TutorialPlay.ArrowFor(awaited)} is no move of the runner's now");

                s.Host.PressKey(TutorialPlay.KeyFor(awaited));
                s.Host.RunFrame();
                Assert.False(R._paused);
                Assert.False(s.UI._trainingHand!.ActiveSelf);
            }
            // The fourth and fifth prompts both ask for up, so five prompts use only three
            // bindings.
            Assert.Equal([InputType.up, InputType.right, InputType.down, InputType.up, InputType.up], seen);
            // Runs past the end of the last stretch, so the runner must also survive the moves it
            // was prompted to make.
            TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-double", "training-end") + 1f);
            Assert.False(R._dead);
        });
    }

    public enum Press { boundKey, arrowKey, dpadUp, buttonA }

    [Theory]
    [InlineData(Press.boundKey, true)]
    [InlineData(Press.arrowKey, false)] // as in a run: Up is no jump once the jump is on W
    [InlineData(Press.dpadUp, true)]
    [InlineData(Press.buttonA, true)]
    public void With_the_jump_on_W_the_jump_prompt_takes_what_the_runner_takes(Press press, bool goes)
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            Bind(s, BoundAction.jump, Key.W);
            TutorialPlay.StartRun(s);
            Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
            switch (press)
            {
                case Press.boundKey: s.Host.PressKey(Key.W); break;
                case Press.arrowKey: s.Host.PressKey(Key.Up); break;
                case Press.dpadUp: s.Host.PressButton(GamepadButton.DpadUp); break;
                case Press.buttonA: s.Host.PressButton(GamepadButton.FaceDown); break;
            }
            s.Host.RunFrames(2);
            // A press that is taken must end the pause, start the jump and hide the hand, and one
            // that is not must leave all three as they were. With the jump on W, only the Up key
            // is refused: both gamepad buttons still work.
            Assert.Equal(goes, !R._paused);
            Assert.Equal(goes, R._jumping);
            Assert.Equal(!goes, s.UI._trainingHand!.ActiveSelf);
        });
    }

    [Theory]
    [InlineData(BoundAction.jump, Key.Up, InputType.up, true, 0f, null)]
    [InlineData(BoundAction.jump, Key.Space, InputType.up, false, 0f, "Space")]
    [InlineData(BoundAction.dash, Key.RightShift, InputType.right, false, 0f, "Right Shift")]
    [InlineData(BoundAction.tackle, Key.Digit2, InputType.down, false, 0f, "2")]
    [InlineData(BoundAction.tackle, Key.Left, InputType.down, true, 270f, null)] // an arrow key, turned its own way
    public void The_cap_shows_the_bound_key_inside_the_card(BoundAction move, Key key, InputType gesture, bool arrow, float turn, string? name)
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            s.WaitForMainMenu();
            // The first row needs no rebinding, because the jump is on Up to begin with.
            if (key != Key.Up) Bind(s, move, key);
            // Shows the hand directly, so each cap can be checked without playing to a prompt.
            TrainingManager._instance_!.ShowHand(gesture);
            s.Host.RunFrames(2);
            var cap = Cap(s, gesture);
            Assert.Equal(arrow, cap.Arrow);
            // The turn counts only when an arrow is shown. Up stands at 0, so a tackle bound to
            // Left must turn the icon to 270.
            if (arrow) Assert.Equal(turn, cap.Turn);
            Assert.Equal(name, cap.Name);

            var hand = s.UI._trainingHand!;
            var card = hand.Find("Card")!.GetComponent<UIRect>()!.Rect;
            var keys = hand.Find(GroupOf(gesture) + "/Keys")!.GetComponent<UIRect>()!.Rect;
            // Looks only at the group's direct children, so the label inside Keys is not taken for
            // the caption. Single throws if the group has no labelled child or more than one.
            var caption = hand.Find(GroupOf(gesture))!.Transform.Children.Select(c => c.SceneObject)
                .Single(o => o.GetComponent<UILabel>() != null).GetComponent<UIRect>()!.Rect;
            // The cap must not start left of the card, and may reach at most one unit into the
            // caption.
            Assert.True(keys.X >= card.X && keys.Right <= caption.X + 1f, $"the cap {keys} stays on the card {card}, clear of the move's name {caption}");
            if (name != null)
            {
                var label = hand.Find(GroupOf(gesture) + "/Keys/Name")!.GetComponent<UILabel>()!;
                // Read from the cap as shown, because its width can differ from the usual 78. The
                // name must leave 14 units free: a cap of 78 would hold a text of at most 64.
                float capWidth = hand.Find(GroupOf(gesture) + "/Keys")!.GetComponent<UIRect>()!.SizeDelta.X;
                Assert.True(s.Runtime.Host.MeasureText(name, label.FontSize) <= capWidth - 14f, $"the name fits its cap at size {label.FontSize}");
            }

            // Back to the arrow once rebound there again, the cap at its own size.
            if (key != Key.Up)
            {
                // The hand is hidden, the move rebound and the hand shown again, so the second
                // ShowHand has to undo what the first set on the same cap: the arrow returns, the
                // name goes and the width is 78 again.
                TrainingManager._instance_!.HideHand();
                Bind(s, move, move switch { BoundAction.jump => Key.Up, BoundAction.dash => Key.Right, _ => Key.Down });
                TrainingManager._instance_!.ShowHand(gesture);
                s.Host.RunFrames(2);
                Assert.Equal((true, (string?)null), (Cap(s, gesture).Arrow, Cap(s, gesture).Name));
                Assert.Equal(78f, hand.Find(GroupOf(gesture) + "/Keys")!.GetComponent<UIRect>()!.SizeDelta.X);
            }
        });
    }
}
