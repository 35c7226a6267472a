namespace Zorvek.Game.Authoring;

/// <summary>How the game's own player plays: what it sees, how far it thinks ahead, how fast it reacts.</summary>
public static class BotTuning
{
    /// <summary>Seconds (real time) from seeing to pressing, about a person's.</summary>
    public const float DefaultReactionSeconds = 0.2f;
    /// <summary>How far behind and ahead of the runner the bot looks, in world units (about the screen).</summary>
    public const float ViewBehind = 2f, ViewAhead = 16f;
    public const float ViewBottom = -12f, ViewTop = 24f;
    /// <summary>Physics steps (0.02 s of game time) it plays forward in its head.</summary>
    public const int HorizonSteps = 75;
    /// <summary>Steps between the moments it tries a move at, when it thinks ahead.</summary>
    public const int BranchStride = 3;
    /// <summary>Moves it plans beyond the one it is choosing.</summary>
    public const int PlanDepth = 3;
    /// <summary>Steps it may play in its head for each way of going on it weighs.</summary>
    public const int StepBudget = 60_000;
    /// <summary>Steps for a look at whether a move it does not need would take more coins.</summary>
    public const int CoinLookBudget = 300;
    /// <summary>How many steps before a foreseen death it looks for the move that avoids it.</summary>
    public const int BranchWindow = 45;
    /// <summary>It keeps this far clear of an enemy's box, since enemies move.</summary>
    public const float EnemyMargin = 0.15f;
    /// <summary>Seconds on the main menu without input before the attract run starts.</summary>
    public const float AttractIdleSeconds = 30f;
    /// <summary>Sixtieths of a real second the bot waits on a panel before pressing (it reads the panel first).</summary>
    public const int PanelReadFrames = 30;
}
