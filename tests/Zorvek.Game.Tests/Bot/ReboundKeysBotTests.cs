using Zorvek.Engine;
using static Zorvek.Game.Tests.Controls.ControlsPlay;

namespace Zorvek.Game.Tests.Bot;

/// <summary>The bot plays with the keys the player chose: moves rebound away from the arrows still
/// pass the tutorial's prompts, where only the bound key lets the runner go.</summary>
public class ReboundKeysBotTests
{
    [Fact]
    public void With_the_moves_rebound_the_bot_passes_every_training_stretch()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            Assert.Equal(RebindResult.done, KeyBindings.Rebind(BoundAction.jump, Key.W, s.Runtime.Log));
            Assert.Equal(RebindResult.done, KeyBindings.Rebind(BoundAction.dash, Key.D, s.Runtime.Log));
            Assert.Equal(RebindResult.done, KeyBindings.Rebind(BoundAction.tackle, Key.S, s.Runtime.Log));
            s.WaitForMainMenu();
            var ends = TrainingManager._instance_!._endTrainingTriggers;
            Assert.Equal(4, ends.Length);
            BotTrack.Pilot(s, reactionSeconds: 0.2f);
            s.WaitUntil(() => Array.TrueForAll(ends, e => e._isTriggered), 60 * 120);
            Assert.False(Training.TutorialPlay.Runner._dead);
        });
    }
}
