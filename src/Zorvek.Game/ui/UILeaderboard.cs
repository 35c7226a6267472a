using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The leaderboard panel. This first cut counts the record updates it is asked to send;
/// the exchange with the server arrives with the online services.</summary>
public sealed class UILeaderboard : Component
{
    public int RecordUpdatesRequested { get; private set; }

    /// <summary>Sends the player's best distance to the server.</summary>
    public void UpdateMyRecord() => RecordUpdatesRequested++;
}
