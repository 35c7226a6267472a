using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The leaderboard panel. This first cut counts the record updates it is asked to send;
/// the exchange with the server and the panel's layout arrive with the online services.</summary>
public sealed class UILeaderboard : UIBehaviour
{
    public int RecordUpdatesRequested { get; private set; }

    public override void AfterUp() => MarkUp(UIController.UIPanel.leaderboard);

    /// <summary>Sends the player's best distance to the server.</summary>
    public void UpdateMyRecord() => RecordUpdatesRequested++;
}
